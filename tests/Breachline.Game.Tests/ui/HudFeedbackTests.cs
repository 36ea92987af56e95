/*
 * Each test starts a level of its own, causes an event in it by shooting, dealing damage, setting
 * fields or calling the UI manager, steps the host, and reads what the feedback component, the
 * camera and the UI elements then show. FeedbackLevel supplies the running level, the aimed shots
 * and the soldiers still standing. The marker, the kill word and the edge flash are waited out
 * with HudFeedback's own constants plus a small margin, so a new duration needs no edit here,
 * while the bloom and the view kick get a fixed second to settle.
 */
using System.Numerics;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>What the HUD tells the player of his shots, the hits he takes and his gun, on level 1 as shipped.</summary>
public sealed class HudFeedbackTests : GameTest
{
    /// <summary>
    /// Matches on the clip's name alone, whatever channel the voice is on, so two effects sharing
    /// one clip could not be told apart.
    /// </summary>
    static bool Playing(FeedbackLevel level, string clip)
    {
        foreach (var voice in level.Host.Scene.Audio.Voices)
            if (voice.Clip.Name == clip) return true;
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_on_a_soldier_marks_the_crosshair_and_a_head_gets_its_own_marker_and_sound(bool head)
    {
        var level = FeedbackLevel.Start();
        var soldier = level.Standing()[0];
        var shot = level.ShootAt(FeedbackLevel.Box(soldier, head));
        // A miss would also leave no marker, so the shot itself is checked first, with its own
        // message.
        Assert.True(shot.IsHit && shot.Hit.HitBox is not null, "the round missed the soldier");
        var feedback = level.Feedback;
        Assert.True(feedback.MarkerAlpha > 0.9f);
        Assert.Equal(head, feedback.LastMarkerWasHead);
        Assert.True(Playing(level, head ? feedback.HeadshotClip : feedback.HitClip));
        // The other clip must be silent, or a headshot that played both sounds would pass.
        Assert.False(Playing(level, head ? feedback.HitClip : feedback.HeadshotClip));
        // The margin carries the clock past the end of the fade, and the exact zero below demands
        // that the marker is gone, not merely faint.
        level.Host.StepSeconds(HudFeedback.MarkerSeconds + 0.05f);
        Assert.Equal(0f, feedback.MarkerAlpha);
    }

    [Fact]
    public void A_round_into_a_wall_or_a_body_already_down_marks_nothing()
    {
        var level = FeedbackLevel.Start();
        var feedback = level.Feedback;
        // Straight down into the floor a few metres ahead.
        var floor = level.Manager.character!.Transform.Position + level.Camera.AimRay.Direction * 4f;
        // The round has to strike something; otherwise the zero alpha would only show that a miss
        // leaves no mark.
        Assert.True(level.ShootAlong(floor with { Y = 0f }, -Vector3.UnitY).IsHit);
        level.Host.Step();
        Assert.Equal(0f, feedback.MarkerAlpha);

        var soldier = level.Standing()[0];
        soldier.Find<Health>()!.DealDamage(10000f);
        // The soldier is killed without a shot, and the wait lets the kill's own display run out,
        // so a marker seen after the next round could come only from hitting the body.
        level.Host.StepSeconds(HudFeedback.KillWordSeconds + 0.1f);
        level.ShootAt(FeedbackLevel.Box(soldier, head: false));
        Assert.Equal(0f, feedback.MarkerAlpha);
    }

    [Theory]
    [InlineData(true, "HEADSHOT")]
    [InlineData(false, "+1")]
    public void A_kill_shows_its_word_near_the_crosshair_and_the_count_of_soldiers_left_drops(bool head, string word)
    {
        var level = FeedbackLevel.Start();
        var feedback = level.Feedback;
        var standing = level.Standing().Count;
        // With two or more standing, one is still left after the kill, and the plural text
        // expected next is the right one.
        Assert.True(standing >= 2, "level 1's first location has two soldiers");
        Assert.Equal($"{standing} ENEMIES LEFT", feedback.EnemiesLeftText);
        var soldier = level.Standing()[0];
        // With one point of health left a single round kills wherever it lands, so the hit box is
        // the only difference between the two cases.
        soldier.Find<Health>()!.CurrentHealth = 1f;
        level.ShootAt(FeedbackLevel.Box(soldier, head));
        level.Host.Step(2);
        Assert.Equal(word, feedback.KillText);
        // Two soldiers at the start leave 2 - 1 = 1 and the singular text; three would leave "2
        // ENEMIES LEFT".
        Assert.Equal(standing - 1 == 1 ? "1 ENEMY LEFT" : $"{standing - 1} ENEMIES LEFT", feedback.EnemiesLeftText);
        level.Host.StepSeconds(HudFeedback.KillWordSeconds + 0.1f);
        Assert.Equal("", feedback.KillText);
    }

    /// <summary>
    /// Bearings are degrees from the view's flat forward direction, positive to the right. At -60
    /// the shooter is 0.87 to the left for 0.5 ahead, so the side wins over the top edge.
    /// </summary>
    public static TheoryData<float, ScreenEdge> Bearings() => new()
    {
        { -90f, ScreenEdge.Left }, { 90f, ScreenEdge.Right }, { 0f, ScreenEdge.Top }, { 180f, ScreenEdge.Bottom }, { -60f, ScreenEdge.Left },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void A_hit_on_the_player_flashes_the_edge_toward_the_shooter_and_shakes_the_camera(float bearing, ScreenEdge edge)
    {
        var level = FeedbackLevel.Start();
        var feedback = level.Feedback;
        var view = level.Manager.mainCamera!.Transform;
        // The pitch is taken out first, so that the bearing turns in the ground plane and the
        // vector keeps length 1 for the 12 m placing below.
        var flat = Vector3.Normalize(view.Forward with { Y = 0f });
        // Facing +Z, a bearing of 90 turns (0, 0, 1) into (1, 0, 0), which the table pairs with
        // the right edge.
        var toShooter = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
        var shooter = level.Host.Scene.CreateObject("Shooter");
        shooter.Transform.Position = view.Position + toShooter * 12f;
        // The hit's direction runs from the shooter to the player, hence the minus sign.
        level.Player.DealDamage(10f, new HitInfo(shooter, level.Player.Transform.Position + Vector3.UnitY, -toShooter));
        level.Host.Step();
        Assert.Equal(edge, feedback.LastHitEdge);
        Assert.True(feedback.EdgeAlpha(edge) > 0.5f);
        foreach (var other in Enum.GetValues<ScreenEdge>())
            if (other != edge) Assert.Equal(0f, feedback.EdgeAlpha(other));
        Assert.True(level.Camera.ViewOffset > 0f);
        level.Host.StepSeconds(HudFeedback.FlashSeconds + 0.05f);
        Assert.Equal(0f, feedback.EdgeAlpha(edge));
    }

    [Fact]
    public void The_health_bar_takes_the_colour_of_the_health_left_and_low_health_pulses_and_tints_every_edge()
    {
        var level = FeedbackLevel.Start();
        var bar = level.Ui.healthbar!;
        var feedback = level.Feedback;
        // Regeneration would move the health off the exact share between setting it and comparing
        // the colour.
        level.Player.Regeneration = 0f;
        // Both shares lie above the low-health range, so the edges must stay clear as well as the
        // colour matching.
        foreach (var share in new[] { 0.9f, 0.45f })
        {
            level.Player.CurrentHealth = level.Player.MaxHealth * share;
            level.Host.Step();
            Assert.Equal(FeedbackLook.HealthColor(share), bar.Color);
            Assert.Equal(0f, feedback.EdgeAlpha(ScreenEdge.Left));
        }
        level.Player.CurrentHealth = level.Player.MaxHealth * 0.15f;
        var alphas = new List<float>();
        // Sampled frame by frame, because a pulse shows only in the spread of the alphas; a single
        // reading could fall anywhere in it.
        for (var i = 0; i < 60; i++)
        {
            level.Host.Step();
            alphas.Add(bar.Color.A);
            // Only the alpha may swing: the bar's own alpha is put into the expected red, so a
            // drift in hue fails.
            Assert.Equal(FeedbackLook.Red.WithAlpha(bar.Color.A), bar.Color);
            foreach (var edge in Enum.GetValues<ScreenEdge>()) Assert.True(feedback.EdgeAlpha(edge) > 0.2f);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.3f, "the low bar does not pulse");
    }

    [Fact]
    public void A_rifle_emptied_to_nothing_shows_its_reserve_the_reload_ring_and_then_no_ammo_which_reload_repeats()
    {
        var level = FeedbackLevel.Start();
        var feedback = level.Feedback;
        var rifle = level.Rifle;
        // A small reserve lets one reload use it up, which the later no-ammo steps rely on.
        rifle.Reserve = 10;
        level.Host.Step();
        Assert.Equal("10", feedback.ReserveText);

        rifle.RoundsInClip = 5;
        level.Host.Step();
        Assert.Equal("LOW AMMO", feedback.CrosshairText);
        level.Host.Press(level.Ui.gameplayUI!.FindDescendant("reloadBtn")!.Find<UiButton>()!);
        // At half the reload time the ring should be about half full; the wide range allows for
        // whole frames and for the time the press takes.
        level.Host.StepSeconds(rifle.ReloadTime * 0.5f);
        Assert.Equal("RELOAD", feedback.CrosshairText);
        Assert.InRange(feedback.ReloadRingFill, 0.3f, 0.7f);
        level.Host.StepSeconds(rifle.ReloadTime * 0.5f + 0.1f);
        Assert.Equal(0f, feedback.ReloadRingFill);
        // The clip held 5 and the reserve 10, so every spare round moves over: 5 + 10 = 15, with 0
        // left.
        Assert.Equal((15, 0), (rifle.RoundsInClip, rifle.Reserve));
        Assert.Equal("0", feedback.ReserveText);

        // The reserve is already 0, so emptying the clip leaves this gun with nothing to fire or
        // load.
        rifle.RoundsInClip = 0;
        level.Host.Step();
        Assert.StartsWith("NO AMMO", feedback.CrosshairText, StringComparison.Ordinal);
        // The hint to press 2 is expected only if the manager reports gun 2 as active; without it
        // the bare words must stand.
        Assert.Equal(level.Manager.isActiveGun(2) ? "NO AMMO - PRESS 2" : "NO AMMO", feedback.CrosshairText);
        Assert.NotEqual(Breachline.Engine.Data.Color.White, level.Ui.ammoStat!.Color);
        // Nothing can be loaded now, so the key's only visible answer is the crosshair word
        // growing.
        level.Host.Key(Breachline.Engine.Input.Key.R);
        var word = level.Feedback.Owner.FindDescendant("Crosshair Word")!.Find<UiText>()!;
        Assert.True(word.Size > 26f, "R with no reserve did not say so");
    }

    [Fact]
    public void The_button_of_the_gun_in_hand_lights_up_in_the_frame_it_is_chosen_and_drop_shows_only_with_a_grenade_in_hand()
    {
        var level = FeedbackLevel.Start();
        // Picking up gun 2 does not put it in hand: gun 1 stays lit until SelectGun is called.
        level.Manager.pickGun(2);
        level.Host.Step();
        var gun1 = level.Ui.GunButtons[0].Find<UiImage>()!;
        var gun2 = level.Ui.GunButtons[1].Find<UiImage>()!;
        var lit = level.Feedback.ChosenGunColor;
        Assert.Equal(lit, gun1.Color);
        Assert.NotEqual(lit, gun2.Color);
        level.Manager.SelectGun(2);
        // A single step, so a highlight that came a frame late would fail.
        level.Host.Step();
        Assert.Equal(lit, gun2.Color);
        Assert.NotEqual(lit, gun1.Color);

        var drop = level.Feedback.DropButton!;
        Assert.False(drop.IsActive);
        level.Ui.AimGrenade();
        level.Host.Step(2);
        Assert.True(drop.IsActive);
        level.Ui.CancelGrenade();
        level.Host.Step(2);
        Assert.False(drop.IsActive);
    }

    [Fact]
    public void A_shot_kicks_the_view_and_blooms_the_crosshair_and_both_settle()
    {
        var level = FeedbackLevel.Start();
        var feedback = level.Feedback;
        var crosshair = feedback.Crosshair!;
        // The size at rest, read before the shot, since the crosshair must come back to exactly
        // this.
        var size = crosshair.Size;
        var soldier = level.Standing()[0];
        level.ShootAt(FeedbackLevel.Box(soldier, head: false));
        level.Host.Step();
        Assert.True(feedback.CrosshairBloom > 0.2f && crosshair.Size.X > size.X);
        Assert.True(level.Camera.ViewOffset > 0.1f);
        level.Host.StepSeconds(1f);
        Assert.Equal(0f, feedback.CrosshairBloom);
        Assert.Equal(size, crosshair.Size);
        Assert.Equal(0f, level.Camera.ViewOffset);
    }

    public static TheoryData<string> Switches() => new() { FeedbackSwitches.HitMarkersKey, FeedbackSwitches.ShakeKey };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_turns_its_effect_off(string key)
    {
        // The level is already running when the switch is stored, so the controls are hidden and
        // shown again to make the new value count.
        var level = FeedbackLevel.Start();
        level.Host.Scene.Store.SetString(key, "false");
        // The switches are read as the controls come up.
        level.Ui.setGameplayUIWithCross(false);
        level.Host.Step();
        level.Ui.setGameplayUIWithCross(true);
        level.Host.Step();
        // The same level under a second name, not a fresh start.
        var again = level;
        var soldier = again.Standing()[0];
        soldier.Find<Health>()!.CurrentHealth = 1f;
        again.ShootAt(FeedbackLevel.Box(soldier, head: true));
        again.Host.Step(2);
        var markers = key == FeedbackSwitches.HitMarkersKey;
        // With the marker switch off, both the marker and the kill word must be missing. With the
        // shake switch off, the negated pair asks only that at least one of them shows.
        Assert.Equal(markers, again.Feedback.MarkerAlpha == 0f && again.Feedback.KillText == "");
        // The other way round: the view stays still only in the shake case, so each switch is also
        // shown to leave the other effect alone.
        Assert.Equal(!markers, again.Camera.ViewOffset == 0f);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    public void A_popup_clears_every_overlay_of_the_fight_the_scope_included(string popup)
    {
        var level = FeedbackLevel.Start();
        // Scope, hit flash and low health are all raised before the popup, so that each has
        // something to clear.
        level.Manager.zoom(true);
        level.Player.DealDamage(20f, new HitInfo(null, level.Player.Transform.Position, Vector3.UnitZ));
        level.Player.CurrentHealth = 10f;
        level.Host.Step();
        Assert.True(level.Feedback.EdgeAlpha(ScreenEdge.Left) > 0f);
        level.Host.Scene.Ui.Layout();
        // Something has to be showing here, or the closing check for no shown element would pass
        // on a HUD that was blank all along.
        Assert.Contains(level.Feedback.Owner.FindAllBelow<UiElement>(), e => e.IsShown);
        if (popup == "pause") level.Ui.openPausePopup();
        else level.Ui.openGameoverPopup("Level Fail!");
        level.Host.Step();
        level.Host.Scene.Ui.Layout();
        Assert.False(level.Ui.zoomScopeAnimator!.GetBool("appear"));
        Assert.False(level.Manager.thirdPersonController!.ZoomInput);
        Assert.DoesNotContain(level.Feedback.Owner.FindAllBelow<UiElement>(), e => e.IsShown);
    }

    [Fact]
    public void A_grenade_lying_near_the_player_gets_an_icon_whose_ring_is_the_fuse_left()
    {
        var level = FeedbackLevel.Start();
        var manager = level.Manager;
        var view = manager.mainCamera!.Transform;
        var ahead = Vector3.Normalize(view.Forward with { Y = 0f });
        var at = manager.character!.Transform.Position + ahead * 3f + new Vector3(0f, 0.5f, 0f);
        var grenade = level.Host.Scene.Spawn(manager.enemy_grenade!, at, Quaternion.Identity).Find<Breachline.Kit.Weapons.Grenade>()!;
        grenade.ExplosionPreview = manager.enemy_grenadeExplosionPreview;
        // Three seconds of fuse: one second should take about a third off the ring, and the
        // further 2.5 make 3.5 in all, past the explosion.
        grenade.Fuse = 3f;
        grenade.Arm();
        Assert.True(level.Host.RunUntil(() => level.Feedback.GrenadeWarnings == 1, 60), "no warning for a grenade at the player's feet");
        var fuse = level.Feedback.Owner.FindDescendant("Fuse")!.Find<UiImage>()!;
        var first = fuse.Fill;
        level.Host.StepSeconds(1f);
        Assert.True(fuse.Fill < first - 0.2f, $"the fuse ring went from {first} to {fuse.Fill}");
        level.Host.StepSeconds(2.5f);
        Assert.Equal(0, level.Feedback.GrenadeWarnings);
    }

    [Fact]
    public void A_grenade_held_ready_draws_its_arc_and_landing_ring_and_none_shows_without_one()
    {
        var level = FeedbackLevel.Start();
        var arc = level.Manager.character!.Owner.Find<Breachline.Kit.Effects.ThrowArcDisplay>()!;
        level.Host.Step();
        Assert.Equal(0, arc.BeadsShown);
        Assert.False(arc.LandingShown);
        // Over the crate in front, toward the soldiers.
        level.Camera.LookAtPoint(level.Standing()[0].Transform.Position + new Vector3(0f, 4f, 0f), 0f);
        level.Ui.AimGrenade();
        level.Host.Step(3);
        Assert.True(arc.BeadsShown > 5, $"{arc.BeadsShown} beads, path {level.Manager.thirdPersonController!.AimPath.Count} from {level.Manager.thirdPersonController!.AimPath[0]} to {level.Manager.thirdPersonController!.AimPath[^1]}, player at {level.Manager.character!.Transform.Position}, pitch {level.Camera.Pitch}");
        Assert.True(arc.LandingShown);
        var path = level.Manager.thirdPersonController!.AimPath;
        // The landing ring must sit where the drawn path ends, so the two are compared and not
        // just seen to exist.
        Assert.True(Vector3.Distance(path[^1], arc.LandingPoint) < 0.1f);
        level.Ui.CancelGrenade();
        level.Host.Step(2);
        Assert.Equal(0, arc.BeadsShown);
        Assert.False(arc.LandingShown);
    }

    [Fact]
    public void Zoomed_the_character_s_own_parts_are_not_drawn_and_a_camera_close_behind_him_sees_through_him()
    {
        var level = FeedbackLevel.Start();
        var body = level.Manager.character!.Owner;
        // Collected once and read again after each change, so the same parts are followed
        // throughout.
        var parts = body.FindAllBelow<Breachline.Engine.Rendering.Visual>();
        var fade = body.Find<Breachline.Kit.Effects.OwnBodyFade>()!;
        level.Host.Step();
        Assert.Equal(1f, fade.Opacity);
        level.Manager.zoom(true);
        level.Host.StepSeconds(0.4f);
        Assert.All(parts, p => Assert.False(p.Visible));
        // The same call with the same argument leaves the zoom again: zoom(true) acts as a toggle
        // here.
        level.Manager.zoom(true);
        level.Host.StepSeconds(0.4f);
        Assert.All(parts, p => Assert.True(p.Visible));
        Assert.Equal(1f, fade.Opacity);
        fade.LookingAway = true;
        level.Host.Step();
        Assert.All(parts, p => Assert.False(p.Visible));
        fade.LookingAway = false;
        level.Host.Step();
        Assert.All(parts, p => Assert.True(p.Visible));

        // The camera is drawn in close behind the character and almost onto his line, so that his
        // body would fill the view.
        level.Camera.Distance = 0.3f;
        level.Camera.ShoulderOffset = level.Camera.ShoulderOffset with { X = 0.1f };
        level.Host.StepSeconds(0.3f);
        Assert.True(fade.Opacity < 0.6f, $"opacity {fade.Opacity} with the camera {level.Camera.CurrentDistance} m from the pivot");
        // The opacity must reach the visuals' own colours, not only the fade's property.
        Assert.Contains(parts, p => p.Color.A < 0.6f);
    }
}
