namespace Breachline.Engine.Animations;

/// <summary>
/// The pose controllers scene files may name in <see cref="Animation.Controller"/>. The engine
/// brings its demo controller; the kit and the game register theirs before scenes load.
/// </summary>
public static class PoseControllers
{
    static readonly Dictionary<string, Func<PoseController>> Factories = new(StringComparer.Ordinal);

    static PoseControllers() => Register(BobController.ControllerName, static () => new BobController());

    /// <summary>Makes <paramref name="create"/> the maker of controller <paramref name="name"/>; a later registration of the same name replaces it.</summary>
    public static void Register(string name, Func<PoseController> create)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a controller needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(create);
        lock (Factories) Factories[name] = create;
    }

    public static bool IsKnown(string name)
    {
        lock (Factories) return Factories.ContainsKey(name);
    }

    /// <summary>The registered names, sorted, for error messages and tools.</summary>
    public static List<string> Names()
    {
        lock (Factories)
        {
            var names = new List<string>(Factories.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>A fresh controller of that name, or null when none is registered.</summary>
    public static PoseController? Create(string name)
    {
        Func<PoseController>? create;
        lock (Factories) Factories.TryGetValue(name, out create);
        if (create is null) return null;
        var controller = create();
        controller.Name = name;
        return controller;
    }
}
