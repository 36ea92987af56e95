using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// Keys obey a popup's shade as fingers do: in the shipped HUD, while any popup is open, no play
/// key presses a button behind it, the step and path buttons that stay on screen included.
/// </summary>
public sealed class PopupKeyTests : GameTest
{
    public static TheoryData<string, string> PopupsOverSideButtons => new()
    {
        // the popup, the side buttons on screen behind it (A and D press them while playing)
        { "pause", "directions" },
        { "pause", "paths" },
        { "level fail", "directions" },
        { "level fail", "paths" },
        { "level complete", "directions" },
        { "congratulations", "paths" },
    };

    [Theory]
    [MemberData(nameof(PopupsOverSideButtons))]
    public void No_play_key_presses_a_button_behind_an_open_popup(string popup, string sideButtons)
    {
        var host = ShippedLevels.Start(1, 3);
        var ui = UIManager.Instance!;
        Assert.True(host.RunUntil(() => ui.gameplayUI!.IsActiveInScene, 60 * 30), "the controls never came");
        if (sideButtons == "directions") ui.directionBtnStatus(true);
        else ui.pathBtnStatus(true);
        host.Step();
        var playKeys = BoundKeys(host);
        Assert.Contains(Key.A, playKeys);
        Assert.Contains(Key.D, playKeys);
        Assert.Contains(Key.C, playKeys);

        switch (popup)
        {
            case "pause": ui.openPausePopup(); break;
            case "level fail": ui.openGameoverPopup("Level Fail!"); break;
            case "congratulations": ui.openGameoverPopup("Congratulations!"); break;
            default: ui.openLevelCompletePopup(); break;
        }
        var answered = new List<string>();
        var behind = host.Scene.FindAll<UiButton>().Where(b => !IsBelow(b.Owner, ui.popupMain!.Parent!)).ToList();
        foreach (var button in behind)
        {
            var name = button.Owner.Name;
            button.Pressed.AddListener(() => answered.Add(name + " pressed"));
            button.OnClick.AddListener(() => answered.Add(name + " clicked"));
        }
        var position = GameplayManager.Instance!.characterNavAgent!.Transform.Position;

        foreach (var key in playKeys)
        {
            // The popup's own keys (Esc on the pause popup) are the popup's to answer.
            if (host.Scene.Input.BoundButton(key) is { } own && IsBelow(own.Owner, ui.popupMain!.Parent!)) continue;
            host.Key(key);
            host.Step(2);
            Assert.True(answered.Count == 0, $"{key} behind the {popup} popup: {string.Join(", ", answered)}");
        }
        host.StepSeconds(1f);
        Assert.Empty(answered);
        Assert.Equal(position, GameplayManager.Instance!.characterNavAgent!.Transform.Position);

        // Closed, the popup gives the keys back (the side buttons shown again: a running level may have put them away meanwhile).
        ui.hidePopup();
        if (sideButtons == "directions") ui.directionBtnStatus(true);
        else ui.pathBtnStatus(true);
        host.Step();
        host.Key(Key.D);
        host.Step();
        Assert.Contains((sideButtons == "directions" ? ui.rightDirectionBtn! : ui.rightPathBtn!).Name + " clicked", answered);
    }

    static List<Key> BoundKeys(HeadlessHost host) =>
        Enum.GetValues<Key>().Where(k => k != Key.None && host.Scene.Input.BoundButton(k) != null).ToList();

    static bool IsBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
