using System.Globalization;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Rigs;

/// <summary>
/// Holds a character in a pose set in scene data: sets bool and number parameters of the
/// <see cref="Animation"/> on its object when it starts, and fires triggers again and again
/// (a sentry that keeps shooting, a gallery of poses). Entries are "Name" for a bool set true,
/// "Name=value" for a number.
/// </summary>
public sealed class PosePreset : Component, IValidated
{
    /// <summary>Parameters to set: "IsCrouching" (a bool, true) or "MoveSpeed=2.5" (a number).</summary>
    public string[] Parameters = Array.Empty<string>();

    /// <summary>Triggers fired every <see cref="RepeatSeconds"/>.</summary>
    public string[] Triggers = Array.Empty<string>();

    /// <summary>Scaled seconds between trigger rounds; the first round goes at once.</summary>
    public float RepeatSeconds = 1f;

    Animation? animation;
    float untilNext;

    protected override void OnStarted()
    {
        animation = Owner.Find<Animation>();
        if (animation is null)
        {
            Log.WarnOnce($"{Owner.Path}: PosePreset has no Animation on its object");
            return;
        }
        foreach (var entry in Parameters)
        {
            var cut = entry.IndexOf('=');
            if (cut < 0) animation.Set(entry, true);
            else animation.Set(entry[..cut], float.Parse(entry[(cut + 1)..], CultureInfo.InvariantCulture));
        }
    }

    protected override void OnFrame()
    {
        if (animation is null || Triggers.Length == 0) return;
        untilNext -= Clock.Delta;
        if (untilNext > 0f) return;
        untilNext += RepeatSeconds;
        foreach (var trigger in Triggers) animation.Fire(trigger);
    }

    public void Validate(FieldErrors errors)
    {
        for (var i = 0; i < Parameters.Length; i++)
        {
            var entry = Parameters[i] ?? "";
            var cut = entry.IndexOf('=');
            var name = cut < 0 ? entry : entry[..cut];
            if (name.Length == 0) errors.Add($"{nameof(Parameters)}[{i}]", "expected \"Name\" or \"Name=value\"");
            else if (cut >= 0 && !(float.TryParse(entry[(cut + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)))
                errors.Add($"{nameof(Parameters)}[{i}]", $"\"{entry[(cut + 1)..]}\" is not a finite number");
        }
        for (var i = 0; i < Triggers.Length; i++)
            if (string.IsNullOrEmpty(Triggers[i])) errors.Add($"{nameof(Triggers)}[{i}]", "expected a trigger name");
        errors.Above(nameof(RepeatSeconds), RepeatSeconds, 0f);
    }
}
