using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Rendering;

/// <summary>
/// Builds the scene's <see cref="DrawList"/> from registries that the look components keep
/// themselves in while enabled, so no object tree is walked and nothing is allocated: visuals, the
/// main camera, the look, then whatever the contributors (particles) add. The list is built when
/// it is first read after a frame, not at every frame's end: a headless run, which never draws,
/// does not pay for it, and whoever reads it (the window, a snapshot, a test) sees the frame's list.
/// </summary>
public sealed class DrawListBuilder : SceneService
{
    readonly List<Visual> visuals = new();
    readonly List<ViewCamera> cameras = new();
    readonly List<SceneLook> looks = new();
    readonly List<IDrawContributor> contributors = new();

    readonly DrawList list = new();
    bool stale = true;

    /// <summary>The list the window host draws, as of the last frame; rebuilt in place on the first read after each frame.</summary>
    public DrawList List
    {
        get
        {
            if (stale) Build();
            return list;
        }
    }

    /// <summary>Visuals enabled on active objects, in no particular order.</summary>
    public int VisualCount => visuals.Count;

    /// <summary>The first enabled camera marked main, or null.</summary>
    public ViewCamera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].IsMain) return cameras[i];
            return null;
        }
    }

    /// <summary>Adds a part (a particle system) that writes into the list after the visuals each frame.</summary>
    public void AddContributor(IDrawContributor contributor)
    {
        if (!contributors.Contains(contributor)) contributors.Add(contributor);
    }

    public void RemoveContributor(IDrawContributor contributor) => contributors.Remove(contributor);

    internal void AddVisual(Visual v)
    {
        if (v.registryIndex >= 0) return;
        v.registryIndex = visuals.Count;
        visuals.Add(v);
    }

    internal void RemoveVisual(Visual v)
    {
        var i = v.registryIndex;
        if (i < 0) return;
        // Swap-remove keeps removal constant time; the order of visuals carries no meaning.
        var last = visuals[^1];
        visuals[i] = last;
        last.registryIndex = i;
        visuals.RemoveAt(visuals.Count - 1);
        v.registryIndex = -1;
    }

    internal void AddCamera(ViewCamera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(ViewCamera c) => cameras.Remove(c);

    internal void AddLook(SceneLook l)
    {
        if (!looks.Contains(l)) looks.Add(l);
    }

    internal void RemoveLook(SceneLook l) => looks.Remove(l);

    protected internal override void FrameEnd() => stale = true;

    /// <summary>Rebuilds the list now (reading <see cref="List"/> after a frame does; tools call it to see changes made since).</summary>
    public void Build()
    {
        stale = false;
        list.Clear();
        for (var i = 0; i < visuals.Count; i++)
        {
            var v = visuals[i];
            if (!v.Visible) continue;
            var world = v.WorldMatrix;
            if (!IsFinite(world))
            {
                Log.ErrorOnce($"{v.Owner.Path}: Visual has a non-finite pose and is not drawn");
                continue;
            }
            list.Add(new DrawItem { Shape = v.Shape, World = world, Color = v.Color, Glow = v.Glow, CastsShadow = v.CastsShadow, Rim = v.Rim });
        }

        var camera = MainCamera;
        list.HasCamera = camera != null;
        list.Camera = camera?.Pose ?? DrawList.DefaultCamera;
        list.Look = looks.Count > 0 ? looks[0].Settings : LookSettings.Default;

        for (var i = 0; i < contributors.Count; i++)
        {
            try { contributors[i].Contribute(list); }
            catch (Exception ex) { Log.ErrorOnce($"{contributors[i].GetType().Name} failed to add to the draw list: {ex.Message}"); }
        }
    }

    static bool IsFinite(in System.Numerics.Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);
}
