using Breachline.Engine.Scenes;

namespace Halvecor;

/// <summary>
/// Base of the scene-wide managers: the first one created becomes <see cref="Instance"/> of its
/// type, and any later duplicate removes its whole object before it is enabled or started.
/// Derived managers put their creation work in <see cref="OnInstanceCreated"/>, which runs only
/// for the registered instance.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? Registered;

    /// <summary>
    /// The live manager of this type, or null. A registered manager whose object was destroyed, or
    /// whose object belongs to a world that is no longer the running one, counts as absent, so the
    /// first manager of the next scene takes its place.
    /// </summary>
    public static T? Instance => IsLive(Registered) ? Registered : null;

    static bool IsLive(T? candidate) =>
        candidate.IsAlive() && candidate.Owner.Scene is { } scene && scene == Scene.Current;

    protected sealed override void OnCreated()
    {
        if (!IsLive(Registered))
        {
            Registered = (T)this;
        }
        else if (Registered != this)
        {
            // Deactivated first so that none of the duplicate's components is enabled or started
            // before the end-of-frame destroy removes it.
            Owner.IsActive = false;
            Scene.Destroy(Owner);
            return;
        }
        OnInstanceCreated();
    }

    /// <summary>The manager's own creation step, run right after it became <see cref="Instance"/>.</summary>
    protected virtual void OnInstanceCreated() { }
}
