using System.Globalization;
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

// The player's own shots: the kick and bloom of each, the marker of a hit, the word of a kill
// and the count of soldiers left where he fights.
public sealed partial class HudFeedback
{
    /// <summary>Seconds a hit marker stays (fading out over them).</summary>
    public const float MarkerSeconds = 0.3f;

    /// <summary>Seconds a kill's word stays near the crosshair.</summary>
    public const float KillWordSeconds = 1.1f;

    static readonly Color BodyMarkerColor = new(1f, 1f, 1f);
    static readonly Color HeadMarkerColor = new(1f, 0.25f, 0.2f);

    readonly List<Gun> Guns = new();
    Action<Gun, ShotResult>? OnShotHandler;
    Action? OnHurtHandler;
    Health? PlayerHealth;

    UiImage? Marker;
    UiText? KillWord;
    UiText? EnemiesLeft;
    float MarkerLeft, KillWordLeft, Bloom;
    Vector2 CrosshairSize;
    int SeenKills = -1, ShownLeft = -1;
    long HeadKillFrame = -10;

    /// <summary>What the last marker showed: a hit on the body or on the head.</summary>
    public bool LastMarkerWasHead { get; private set; }

    /// <summary>The marker's strength now, 1 just after a hit … 0 gone.</summary>
    public float MarkerAlpha => Marker.IsAlive() && Marker!.Owner.IsActive ? Marker.Color.A : 0f;

    /// <summary>The kill word on screen ("+1", "HEADSHOT"), or empty.</summary>
    public string KillText => KillWord.IsAlive() && KillWord!.Owner.IsActive ? KillWord.Text : "";

    /// <summary>The count of soldiers left at the location, as shown.</summary>
    public string EnemiesLeftText => EnemiesLeft.IsAlive() && EnemiesLeft!.Owner.IsActive ? EnemiesLeft.Text : "";

    /// <summary>How far the crosshair has bloomed, 0 settled … 1 fully open.</summary>
    public float CrosshairBloom => Bloom;

    void BuildHits()
    {
        Marker = Image(Widget("Hit Marker", new(0.5f, 0.5f), new(0.5f, 0.5f), new(64f, 64f), Vector2.Zero), "hit", BodyMarkerColor);
        Marker.Owner.IsActive = false;
        KillWord = Label(Widget("Kill Word", new(0.5f, 0.5f), new(0.5f, 0.5f), new(320f, 40f), new(0f, -62f)), 30f, Color.White);
        KillWord.Owner.IsActive = false;
        EnemiesLeft = Label(Widget("Enemies Left", new(0f, 0f), new(0f, 0f), new(300f, 36f), new(24f, 28f), pivot: new(0f, 0.5f)), 24f,
            new Color(1f, 0.9f, 0.8f), UiAlign.Left);
        EnemiesLeft.Owner.IsActive = false;
        if (Crosshair.IsAlive()) CrosshairSize = Crosshair!.Size;
        OnShotHandler = OnShot;
        OnHurtHandler = () => { if (PlayerHealth is { } h) OnHurt(h, h.LastHit); };
    }

    // The player's guns and health are the manager's once its start-up has gathered them.
    void Attach(GameplayManager? manager)
    {
        if (manager?.characterMotor is { } motor && Guns.Count == 0)
        {
            var slots = motor.WeaponSlots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i]?.FindGun() is { } gun)
                {
                    gun.Fired += OnShotHandler;
                    Guns.Add(gun);
                }
        }
        if (PlayerHealth is null && manager?.character is { } health)
        {
            PlayerHealth = health;
            health.Damaged.AddListener(OnHurtHandler!);
        }
    }

    void Detach()
    {
        foreach (var gun in Guns)
            if (gun.IsAlive()) gun.Fired -= OnShotHandler;
        Guns.Clear();
        if (PlayerHealth.IsAlive() && OnHurtHandler != null) PlayerHealth.Damaged.RemoveListener(OnHurtHandler);
        PlayerHealth = null;
    }

    void OnShot(Gun gun, ShotResult shot)
    {
        if (!shot.Fired) return;
        Bloom = MathF.Min(1f, Bloom + 0.35f);
        if (ShakesCamera) Camera(GameplayManager.Instance)?.Kick(Math.Clamp(gun.Damage / 40f, 0.25f, 1.2f));
        if (shot.Hit.HitBox is not { } box || box.Health is not { } target || !IsEnemy(target)) return;
        // Only a round that took health marks: a body already down shows nothing.
        if (target.LastHit.Point != shot.Point) return;
        var head = box.IsHead;
        if (target.IsDead && head) HeadKillFrame = Clock.Frame;
        Play(head ? HeadshotClip : HitClip);
        if (!ShowsHitMarkers) return;
        LastMarkerWasHead = head;
        MarkerLeft = MarkerSeconds;
        Marker!.Color = (head ? HeadMarkerColor : BodyMarkerColor).WithAlpha(1f);
        // A headshot's marker is larger as well as red, for eyes that tell colours apart poorly.
        if (Marker.Owner.Find<UiRect>() is { } rect) rect.Size = head ? new Vector2(88f, 88f) : new Vector2(64f, 64f);
        Show(Marker.Owner, true);
    }

    void StepHits(GameplayManager? manager, float dt)
    {
        if (MarkerLeft > 0f)
        {
            MarkerLeft -= dt;
            Marker!.Color = Marker.Color.WithAlpha(Math.Clamp(MarkerLeft / MarkerSeconds, 0f, 1f));
            if (MarkerLeft <= 0f) Show(Marker.Owner, false);
        }
        var kills = manager?.totalKilledEnemies ?? 0;
        if (SeenKills >= 0 && kills > SeenKills && ShowsHitMarkers)
        {
            // A headshot kill is heard in its shot; the count rises in that frame or the next.
            var headshot = Clock.Frame - HeadKillFrame <= 1;
            KillWord!.Text = headshot ? "HEADSHOT" : kills - SeenKills == 1 ? "+1" : "+" + (kills - SeenKills).ToString(CultureInfo.InvariantCulture);
            KillWord.Color = headshot ? HeadMarkerColor : Color.White;
            KillWordLeft = KillWordSeconds;
            Show(KillWord.Owner, true);
        }
        SeenKills = kills;
        if (KillWordLeft > 0f)
        {
            KillWordLeft -= dt;
            var t = Math.Clamp(KillWordLeft / KillWordSeconds, 0f, 1f);
            KillWord!.Color = KillWord.Color.WithAlpha(MathF.Min(1f, t * 2.5f));
            if (KillWord.Owner.Find<UiRect>() is { } rect) rect.Offset = new Vector2(0f, -62f - (1f - t) * 24f);
            if (KillWordLeft <= 0f) Show(KillWord.Owner, false);
        }
        ShowEnemiesLeft(manager);
        Bloom = MathF.Max(0f, Bloom - dt * 2.5f);
        if (Crosshair.IsAlive())
        {
            Crosshair!.Size = CrosshairSize * (1f + Bloom);
        }
    }

    void ShowEnemiesLeft(GameplayManager? manager)
    {
        var left = -1;
        if (manager is { } m && m.clearedLocationsIndex >= 0 && m.clearedLocationsIndex < m.enemiesDetail.Count)
            left = m.enemiesDetail[m.clearedLocationsIndex].enemies.Count;
        if (left == ShownLeft) return;
        ShownLeft = left;
        Show(EnemiesLeft!.Owner, left > 0);
        if (left > 0) EnemiesLeft.Text = (left == 1 ? "1 ENEMY LEFT" : left.ToString(CultureInfo.InvariantCulture) + " ENEMIES LEFT");
    }

    void ClearHits()
    {
        MarkerLeft = 0f;
        KillWordLeft = 0f;
        Bloom = 0f;
        Show(Marker?.Owner, false);
        Show(KillWord?.Owner, false);
    }
}
