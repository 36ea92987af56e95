using Breachline.Desktop.Input;
using Breachline.Engine.Input;

namespace Breachline.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_device_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.key).ToList();
        // The right mouse button is read from the mouse, not the keyboard.
        var wanted = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.MouseRight)).ToList();
        Assert.Equal(wanted.Order(), mapped.Order());
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.device).Distinct().Count());
    }
}
