using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Halvecor;

/// <summary>Stateless helpers for walking the scene hierarchy, wiring buttons and trimming lists.</summary>
public static class Utils
{
    /// <summary>
    /// Follows child positions from <paramref name="parent"/> in order (0, 2 is the third child of
    /// the first child); an empty array gives <paramref name="parent"/> itself. A position outside
    /// the child count is the caller's fault and throws.
    /// </summary>
    public static Transform getChild(Transform parent, int[] indexes)
    {
        var current = parent;
        foreach (var index in indexes) current = current.GetChild(index);
        return current;
    }

    /// <summary>Replaces every click listener of <paramref name="btn"/> (bound ones too) with <paramref name="Action"/>, in order, and enables the button.</summary>
    public static void HookButton(UiButton btn, Action[] Action)
    {
        btn.OnClick.RemoveAllListeners();
        foreach (var callback in Action) btn.OnClick.AddListener(callback);
        btn.Enabled = true;
    }

    /// <summary>The nearest transform from <paramref name="parent"/> upwards whose object carries <paramref name="tag"/> (exact match), or null.</summary>
    public static Transform? getParentOf(Transform parent, string tag)
    {
        for (var current = parent; current != null; current = current.Parent)
            if (string.Equals(current.Owner.Tag, tag, StringComparison.Ordinal)) return current;
        return null;
    }

    /// <summary>The nearest transform from <paramref name="parent"/> upwards whose object has a <typeparamref name="T"/>, or null.</summary>
    public static Transform? getParentOf<T>(Transform parent) where T : class
    {
        for (var current = parent; current != null; current = current.Parent)
            if (current.Owner.Find<T>() != null) return current;
        return null;
    }

    /// <summary>
    /// Makes an empty object named <paramref name="objName"/> in the running scene, under
    /// <paramref name="objParent"/> when given, at local position zero (the world origin without a parent).
    /// </summary>
    public static SceneObject createGameobject(string objName, Transform? objParent = null)
    {
        var scene = objParent?.Owner.Scene ?? Scene.Current
            ?? throw new InvalidOperationException($"createGameobject(\"{objName}\"): no scene is running");
        var obj = scene.CreateObject(objName, objParent);
        obj.Transform.LocalPosition = Vector3.Zero;
        return obj;
    }

    /// <summary>Removes from <paramref name="originalList"/> the first occurrence of each element of <paramref name="itemsList"/>; absent elements are ignored.</summary>
    public static void removeItemsInList<T>(List<T> originalList, List<T> itemsList)
    {
        // Removing a list from itself would change the list being walked; the outcome is an empty list.
        if (ReferenceEquals(originalList, itemsList))
        {
            originalList.Clear();
            return;
        }
        foreach (var item in itemsList) originalList.Remove(item);
    }

    /// <summary>A new list holding the elements of <paramref name="arr"/> in order.</summary>
    public static List<T> convertArrayToList<T>(T[] arr) => new(arr);
}
