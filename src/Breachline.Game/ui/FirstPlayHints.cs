using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The first level's three hints for a new player, one at a time over the fight: drag to aim,
/// fire, crouch to be safe from bullets. Each goes once its action has been done, and is
/// remembered on the device ("hint.aim", "hint.fire", "hint.crouch"), so a player sees it only
/// until he has done it once. It sits inside the play controls, so it hides with them.
/// </summary>
public sealed class FirstPlayHints : Component
{
    /// <summary>The level the hints belong to.</summary>
    public int Level = 1;

    /// <summary>The fire and crouch buttons, whose presses count as done.</summary>
    public UiButton? FireButton;

    public UiButton? CrouchButton;

    /// <summary>Degrees the player must turn the camera himself before aiming counts as done.</summary>
    public float AimDegrees = 3f;

    static readonly string[] Keys = ["hint.aim", "hint.fire", "hint.crouch"];

    static readonly string[] Texts =
    [
        "DRAG ON THE SCREEN TO AIM",
        "HOLD FIRE (SPACE) TO SHOOT",
        "CROUCH (C) BEHIND COVER: BULLETS MISS YOU",
    ];

    readonly PersistentProperty<bool>?[] Done = new PersistentProperty<bool>?[3];
    UiText? Label;
    SceneObject? Panel;
    Action? OnFire, OnCrouch;
    float Turned;
    bool WasTurning;
    float LastYaw = float.NaN, LastPitch = float.NaN;

    /// <summary>The hint on screen now, or empty.</summary>
    public string Shown => Panel is { IsActive: true } && Label != null ? Label.Text : "";

    protected override void OnStarted()
    {
        if (StaticData.currentLevel != Level) return;
        for (var i = 0; i < Keys.Length; i++) Done[i] = new PersistentProperty<bool>(Keys[i], false, null, Scene.Store);
        Panel = Scene.CreateObject("Hint", Transform);
        var rect = Panel.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Size = new Vector2(640f, 58f);
        rect.Offset = new Vector2(0f, 140f);
        var back = Panel.AddComponent<UiImage>();
        back.Shape = UiShape.Rounded;
        back.CornerRadius = 16f;
        back.Color = new Color(0.05f, 0.07f, 0.1f, 0.78f);
        var text = Scene.CreateObject("Text", Panel.Transform);
        var textRect = text.AddComponent<UiRect>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.Size = Vector2.Zero;
        Label = text.AddComponent<UiText>();
        Label.Size = 26f;
        Label.Color = new Color(1f, 0.93f, 0.7f);
        OnFire = () => Complete(1);
        OnCrouch = () => Complete(2);
        FireButton?.Pressed.AddListener(OnFire);
        CrouchButton?.Pressed.AddListener(OnCrouch);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (Panel is null || GameplayManager.Instance?.thirdPersonInput is not { } input || input.Camera is not { } camera) return;
        // The player's own turning only: the arrival turns the camera with no turn input. The
        // camera may take this frame's input before or after this step, so last frame's counts too.
        var turning = input.HorizontalTurn != 0f || input.VerticalTurn != 0f;
        if ((turning || WasTurning) && float.IsFinite(LastYaw))
            Turned += MathF.Abs(((camera.Yaw - LastYaw) % 360f + 540f) % 360f - 180f) + MathF.Abs(camera.Pitch - LastPitch);
        LastYaw = camera.Yaw;
        LastPitch = camera.Pitch;
        WasTurning = turning;
        if (Turned >= AimDegrees) Complete(0);
    }

    void Complete(int hint)
    {
        if (Done[hint] is not { Value: false } done) return;
        done.Value = true;
        Refresh();
    }

    // The first hint not yet done, or none.
    void Refresh()
    {
        if (Panel is null || Label is null) return;
        for (var i = 0; i < Done.Length; i++)
        {
            if (Done[i]?.Value != false) continue;
            Label.Text = Texts[i];
            Panel.IsActive = true;
            return;
        }
        Panel.IsActive = false;
    }
}
