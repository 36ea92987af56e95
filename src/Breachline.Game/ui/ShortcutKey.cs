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
    public Key key;

    /// <summary>A second key for the same button (none when left empty).</summary>
    public Key alternateKey;

    UiButton? button;

    protected override void OnEnabled()
    {
        button ??= Owner.Find<UiButton>();
        if (button is null)
        {
            Log.ErrorOnce($"{Owner.Path}: ShortcutKey needs a UiButton on the same object");
            return;
        }
        Bind(key);
        Bind(alternateKey);
    }

    protected override void OnDisabled()
    {
        Unbind(key);
        Unbind(alternateKey);
    }

    void Bind(Key k)
    {
        if (k != Key.None) Scene.Input.BindKey(k, button);
    }

    void Unbind(Key k)
    {
        if (k != Key.None && button != null && Scene.Input.BoundButton(k) == button) Scene.Input.BindKey(k, null);
    }
}
