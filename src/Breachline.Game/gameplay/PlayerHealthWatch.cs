using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// Listens to the player's health for the manager: each hit and the death are handed on, while
/// the health is the player's (its object tagged "Player"). One health at a time; listening to
/// another lets go of the first.
/// </summary>
public sealed class PlayerHealthWatch
{
    readonly Action OnHit, OnDeath;
    Health? Watched;

    /// <summary>Hands each hit to <paramref name="hit"/> and the death to <paramref name="death"/>.</summary>
    public PlayerHealthWatch(Action hit, Action death)
    {
        OnHit = () => { if (IsPlayer(Watched)) hit(); };
        OnDeath = () => { if (IsPlayer(Watched)) death(); };
    }

    /// <summary>Listens to <paramref name="health"/> from now on; the same health again changes nothing.</summary>
    public void Watch(Health health)
    {
        if (Watched == health) return;
        Stop();
        Watched = health;
        health.Damaged.AddListener(OnHit);
        health.Died.AddListener(OnDeath);
    }

    /// <summary>Lets go of the health listened to, if any.</summary>
    public void Stop()
    {
        if (Watched is null) return;
        Watched.Damaged.RemoveListener(OnHit);
        Watched.Died.RemoveListener(OnDeath);
        Watched = null;
    }

    static bool IsPlayer(Health? health) => health is not null && health.Owner.Tag == PlayerLookup.PlayerTag;
}
