using Breachline.Engine.Scenes;

namespace Breachline.Kit.Cameras;

/// <summary>The scene's active camera views, so the rig finds the one to show without walking the scene.</summary>
internal sealed class CameraViewList : SceneService
{
    readonly List<CameraView> views = new();
    long activations;

    public static CameraViewList For(Scene scene) => scene.GetService<CameraViewList>() ?? scene.AddService(new CameraViewList());

    public void Add(CameraView view)
    {
        view.ActivationOrder = ++activations;
        if (!views.Contains(view)) views.Add(view);
    }

    public void Remove(CameraView view) => views.Remove(view);

    /// <summary>The highest-priority view; of equals, the one activated last.</summary>
    public CameraView? Best()
    {
        CameraView? best = null;
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationOrder > best.ActivationOrder))
                best = v;
        }
        return best;
    }
}
