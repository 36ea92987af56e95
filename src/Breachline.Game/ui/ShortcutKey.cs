using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// Binds keys to the <see cref="UiButton"/> on the same object while it is enabled, so a key holds
/// and clicks the button exactly as a finger on it would (and only while the button is on
/// screen). Hiding the button hands the key back, unless another button took it meanwhile.
/// </summary>
public sealed class ShortcutKey : Component
{
    /// <summary>The key that presses the button.</summary>
    public Key Key;

    /// <summary>A second key for the same button (none when left empty).</summary>
    public Key AlternateKey;

    UiButton? Button;

    protected override void OnEnabled()
    {
        Button ??= Owner.Find<UiButton>();
        if (Button is null)
        {
            Log.ErrorOnce($"{Owner.Path}: ShortcutKey needs a UiButton on the same object");
            return;
        }
        Bind(Key);
        Bind(AlternateKey);
    }

    protected override void OnDisabled()
    {
        Unbind(Key);
        Unbind(AlternateKey);
    }

    void Bind(Key k)
    {
        if (k != Key.None) Scene.Input.BindKey(k, Button);
    }

    void Unbind(Key k)
    {
        if (k != Key.None && Button != null && Scene.Input.BoundButton(k) == Button) Scene.Input.BindKey(k, null);
    }
}
