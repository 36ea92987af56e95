using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The popups' buttons and extra labels of a level's HUD added to a <see cref="LevelFixture"/>:
/// a pause button among the play controls (Esc presses it), and each button set with its buttons
/// in the order a player reads them. Every button notes its name when clicked; the pause and
/// resume buttons also do what the level's do. Call between <c>Build</c> and the first frame.
/// </summary>
public sealed class PopupHud
{
    public required UiButton Pause;
    public required UiText Headshots, Best;
    public readonly List<string> Clicks = new();

    public static PopupHud AddTo(LevelFixture level)
    {
        var scene = level.Scene;
        var ui = level.Ui;
        PopupHud? hud = null;
        var x = 0.1f;
        UiButton Button(string name, SceneObject parent, Action<UIManager>? action = null)
        {
            var obj = scene.CreateObject(name, parent.Transform);
            var rect = obj.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(x += 0.08f, 0.2f);
            rect.Size = new Vector2(80f, 40f);
            obj.AddComponent<UiImage>();
            var button = obj.AddComponent<UiButton>();
            button.OnClick.AddListener(() =>
            {
                hud!.Clicks.Add(name);
                action?.Invoke(ui);
            });
            return button;
        }
        var pause = Button("Pause", ui.gameplayUI!, u => u.openPausePopup());
        pause.Owner.AddComponent(new ShortcutKey { Key = Key.Escape });
        Button("Next", ui.levelCompleteMain!);
        Button("Replay", ui.levelCompleteMain!);
        Button("Complete Menu", ui.levelCompleteMain!);
        Button("Replay Again", ui.gameoverMain!);
        Button("Replay Location", ui.gameoverMain!);
        Button("Resume", ui.pauseMain!, u => u.resumeBtnClick());
        Button("Pause Menu", ui.pauseMain!);
        UiText Label(string name) => scene.CreateObject(name, ui.popupMain!.Transform).AddComponent<UiText>();
        hud = new PopupHud { Pause = pause, Headshots = Label("Headshots"), Best = Label("Best") };
        ui.popupHeadshotsText = hud.Headshots;
        ui.PopupBestText = hud.Best;
        return hud;
    }
}
