using Breachline.Engine.Storage;

namespace Breachline.Game;

/// <summary>
/// The player's switches for the fight's effects that some prefer off: the camera's shake and
/// kick, the slow motion of a level's last kill, and the hit markers. Each is kept on the device
/// under a key of its own and is on unless the stored value says otherwise.
/// </summary>
public static class FeedbackSwitches
{
    public const string ShakeKey = "fx.shake";
    public const string SlowMotionKey = "fx.slowmo";
    public const string HitMarkersKey = "fx.hits";

    public static PersistentProperty<bool> Shake(KeyValueStore? store = null) => new(ShakeKey, true, null, store);

    public static PersistentProperty<bool> SlowMotion(KeyValueStore? store = null) => new(SlowMotionKey, true, null, store);

    public static PersistentProperty<bool> HitMarkers(KeyValueStore? store = null) => new(HitMarkersKey, true, null, store);
}
