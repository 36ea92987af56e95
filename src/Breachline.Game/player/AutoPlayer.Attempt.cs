/*
 * Gathers the figures of one `Play` call. `Play` makes an `Attempt`, hooks `Took` to the player's
 * damage event, calls `Notice` each pass before the player acts, and asks for `Result` once at the
 * end. `Took` and `Notice` share the arrival time and the lowest health, so a hit is credited to
 * the location last arrived at.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Kit.Characters;

namespace Breachline.Game;

public sealed partial class AutoPlayer
{
    /// <summary>The figures of one call of <see cref="Play"/>, gathered as it goes.</summary>
    sealed class Attempt(AutoPlayer player)
    {
        readonly List<string> Noted = new();
        int Location = -1;
        /// <summary>
        /// `FirstHit` stays infinite when no hit lands at a location. `Lowest` starts again at each
        /// arrival, `LowestOfAll` never does.
        /// </summary>
        float ArrivedAt = -1f, FirstHit = float.PositiveInfinity, RunDamage, Lowest = Manager.character!.CurrentHealth, LowestOfAll = Manager.character!.CurrentHealth;
        bool HitHere;
        readonly int GrenadesAtStart = Manager.GrenadesLeft, ThrownBefore = Manager.characterMotor!.Grenades.Thrown;
        float Blasts, BiggestBlast, ThisRun, WorstRun;
        public bool Switched;

        public void Took(Health h)
        {
            var hit = h.LastHit;
            // Controls hidden with no popup means the run between locations, whose damage is
            // summed apart.
            if (!Ui.gameplayUI!.IsActive && !PopupShown)
            {
                RunDamage += hit.Damage;
                ThisRun += hit.Damage;
                WorstRun = MathF.Max(WorstRun, ThisRun);
            }
            else if (!HitHere && ArrivedAt >= 0f)
            {
                HitHere = true;
                // Frames count as sixtieths of a second: arriving at frame 600 and hit at 690
                // gives 1.5 s. The quickest location wins.
                FirstHit = MathF.Min(FirstHit, player.Host.Frames / 60f - ArrivedAt);
            }
            Lowest = MathF.Min(Lowest, h.CurrentHealth);
            // A hit with a hit box is taken as a bullet and tells the player where to turn; one
            // without counts as a blast below.
            if (hit.HitBox is not null && Ui.gameplayUI!.IsActive) player.Felt(hit);
            LowestOfAll = MathF.Min(LowestOfAll, h.CurrentHealth);
            if (hit.HitBox is null) { Blasts += hit.Damage; BiggestBlast = MathF.Max(BiggestBlast, hit.Damage); }
        }

        /// <summary>Notes an arrival at a new location once its controls show.</summary>
        public void Notice()
        {
            if (!Ui.gameplayUI!.IsActive || Manager.clearedLocationsIndex == Location) return;
            // `Lowest` is reset only further down, so this figure includes damage taken on the run
            // here.
            if (Location >= 0) Noted.Add($"{Name(Location)} left {Lowest:0}");
            Location = Manager.clearedLocationsIndex;
            Noted.Add($"{Name(Location)} arrived {Manager.character!.CurrentHealth:0}");
            ArrivedAt = player.Host.Frames / 60f;
            ThisRun = 0f;
            HitHere = false;
            Lowest = Manager.character!.CurrentHealth;
        }

        public AutoPlayRun Result()
        {
            var health = Manager.character!;
            if (Location >= 0) Noted.Add($"{Name(Location)} left {Lowest:0}");
            if (!PopupShown && Manager.characterMotor!.CurrentGun is { } held) Noted.Add($"gun {held.RoundsInClip}+{held.Reserve}");
            if (!PopupShown)
                foreach (var e in Targets())
                {
                    var aim = player.AimPoint(e);
                    Noted.Add($"{e.Name} stands {Vector3.Distance(e.Transform.Position, health.Transform.Position):0}m off, {(player.Sees(e, aim) ? "in sight" : "hidden behind " + player.Blocker(aim))}");
                }
            if (Blasts > 0f) Noted.Add($"{Blasts:0} of the damage from blasts, the biggest {BiggestBlast:0}");
            var thrown = Manager.characterMotor!.Grenades.Thrown - ThrownBefore;
            Noted.Add(GrenadesAtStart < 0 ? $"{thrown} grenades thrown" : $"{thrown} of {GrenadesAtStart} grenades thrown");
            // `or` joins the two patterns, so either title counts only while a popup is open.
            var won = PopupShown && Ui.popupTitleText!.Text is "Level Complete!" or "Congratulations!";
            return new AutoPlayRun(won, health.IsDead, string.Join(", ", Noted), RunDamage, FirstHit, Switched, player.Host.Frames, MathF.Max(0f, LowestOfAll), WorstRun, health.MaxHealth);
        }

        /// <summary>
        /// Falls back to the index when the entry has no location; callers rule out -1 first.
        /// </summary>
        static string Name(int location) => Manager.enemiesDetail[location].location?.Owner.Name ?? location.ToString(CultureInfo.InvariantCulture);
    }
}
