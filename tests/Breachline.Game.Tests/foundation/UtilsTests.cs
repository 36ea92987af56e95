/*
 * Exercises the static helpers in Halvecor.Utils: walking the transform tree, hooking buttons,
 * creating objects and editing lists. The tree tests share BuildTree, which creates the same small
 * hierarchy anew in the test's scene on each call. The list tests check the result and also what
 * must stay untouched, such as the list of items to remove or the source array.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Halvecor;

namespace Breachline.Game.Tests;

public sealed class UtilsTests : GameTest
{
    /// <summary>Root(tag Dummie, ZoneMarker) → Mid(tag Enemy) → Leaf(tag dummie), plus Mid's siblings.</summary>
    Transform BuildTree()
    {
        var root = Scene.CreateObject("Root");
        // Differs from Leaf's tag "dummie" only in case, which the exact-match rows of the tag
        // test depend on.
        root.Tag = "Dummie";
        root.AddComponent<ZoneMarker>();
        var mid = Scene.CreateObject("Mid", root.Transform);
        mid.Tag = "Enemy";
        // Created after Mid, so it sits at position 1 under Root; it has no children of its own.
        Scene.CreateObject("Second", root.Transform);
        Scene.CreateObject("Leaf", mid.Transform).Tag = "dummie";
        Scene.CreateObject("LeafB", mid.Transform);
        Scene.CreateObject("LeafC", mid.Transform);
        return root.Transform;
    }

    /// <summary>
    /// A number picks a child one level further down: { 0, 2 } goes from Root to Mid to LeafC. An
    /// empty array stays at the start.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "Root")]
    [InlineData(new[] { 0 }, "Mid")]
    [InlineData(new[] { 1 }, "Second")]
    [InlineData(new[] { 0, 2 }, "LeafC")]
    public void getChild_follows_positions_in_order(int[] indexes, string expected)
    {
        Assert.Equal(expected, Utils.getChild(BuildTree(), indexes).Owner.Name);
    }

    [Fact]
    public void getChild_past_the_child_count_is_the_engine_s_failure()
    {
        // Position 1 is Second, which has no children, so the following 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.getChild(BuildTree(), new[] { 1, 0 }));
    }

    /// <summary>
    /// From Leaf, "Dummie" passes over Leaf's own "dummie" and Mid before it reaches Root. From
    /// Mid, "dummie" gives null, because Leaf lies below and the search only goes up.
    /// </summary>
    [Theory]
    [InlineData("Leaf", "Dummie", "Root")]
    [InlineData("Mid", "Enemy", "Mid")]
    [InlineData("Leaf", "dummie", "Leaf")]
    [InlineData("Mid", "dummie", null)]
    [InlineData("Leaf", "Player", null)]
    public void getParentOf_a_tag_starts_at_itself_and_matches_exactly(string start, string tag, string? expected)
    {
        var root = BuildTree();
        var from = start == "Mid" ? root.GetChild(0) : root.GetChild(0).GetChild(0);
        Assert.Equal(expected, Utils.getParentOf(from, tag)?.Owner.Name);
    }

    [Fact]
    public void getParentOf_a_component_type_finds_the_nearest_carrier_or_nothing()
    {
        var root = BuildTree();
        var leaf = root.GetChild(0).GetChild(0);
        var loose = Scene.CreateObject("Loose").Transform;

        Assert.Same(root, Utils.getParentOf<ZoneMarker>(leaf));
        // Root carries the marker itself, so the search must include its starting point.
        Assert.Same(root, Utils.getParentOf<ZoneMarker>(root));
        Assert.Null(Utils.getParentOf<ZoneMarker>(loose));
    }

    [Fact]
    public void HookButton_replaces_every_earlier_listener_and_enables_the_button()
    {
        // The button starts disabled with a call bound in the scene file. Together with the
        // listener added in code below, that gives two kinds of listener for HookButton to clear.
        Load("""
        {"objects": [
          {"id": "target", "name": "Target", "components": [{"type": "CallRecorder"}]},
          {"id": "b", "name": "Button", "components": [{"type": "UiButton", "enabled": false,
            "fields": {"OnClick": [{"target": "target", "component": "CallRecorder", "method": "Ping"}]}}]}
        ]}
        """);
        var button = Scene.FindPath("Button")!.Find<UiButton>()!;
        var heard = new List<string>();
        button.OnClick.AddListener(() => heard.Add("code"));

        Utils.HookButton(button, new Action[] { () => heard.Add("a"), () => heard.Add("b") });
        // The second hook must also drop the actions set by the first, so a and b stay silent and
        // c and d run in array order.
        Utils.HookButton(button, new Action[] { () => heard.Add("c"), () => heard.Add("d") });
        button.OnClick.Invoke();

        Assert.Equal(new[] { "c", "d" }, heard);
        Assert.DoesNotContain("Target.Ping", SeenCalls.Lines);
        Assert.True(button.Enabled);
    }

    [Fact]
    public void createGameobject_places_the_new_object_at_local_zero_under_its_parent_or_at_the_origin()
    {
        var parent = Scene.CreateObject("Holder");
        // With the parent moved and turned, a child left at the world origin would not have a zero
        // local position.
        parent.Transform.Position = new Vector3(4, 1, -2);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var loose = Utils.createGameobject("Loose", null);
        var child = Utils.createGameobject("FireAudio", parent.Transform);

        Assert.Equal(Vector3.Zero, loose.Transform.Position);
        Assert.Null(loose.Parent);
        Assert.Contains(loose, Scene.Roots);
        Assert.Same(parent, child.Parent);
        Assert.Equal("FireAudio", child.Name);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        // Zero local offset puts the child exactly on its parent, whatever the parent's rotation.
        Assert.Equal(parent.Transform.Position, child.Transform.Position);
        Assert.True(child.IsActiveInScene);
    }

    /// <summary>
    /// One listed item removes one occurrence: { 2 } leaves the later 2, { 2, 2 } takes both. The 4
    /// is not in the list and is passed over without an error.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new[] { 1, 3, 2 })]
    [InlineData(new[] { 2, 2 }, new[] { 1, 3 })]
    [InlineData(new[] { 4, 1 }, new[] { 2, 3, 2 })]
    [InlineData(new int[0], new[] { 1, 2, 3, 2 })]
    public void removeItemsInList_removes_each_item_s_first_occurrence(int[] items, int[] expected)
    {
        var original = new List<int> { 1, 2, 3, 2 };
        var itemsList = new List<int>(items);

        Utils.removeItemsInList(original, itemsList);

        Assert.Equal(expected, original);
        // The list of items to remove must come back unchanged.
        Assert.Equal(items, itemsList);
    }

    [Fact]
    public void removeItemsInList_of_a_list_from_itself_empties_it()
    {
        // The same list is both source and target. A plain foreach over it would throw once an
        // item is removed, and a forward index would skip items.
        var list = new List<string> { "a", "b", "a" };
        Utils.removeItemsInList(list, list);
        Assert.Empty(list);
    }

    [Fact]
    public void convertArrayToList_copies_in_order_into_a_list_of_its_own()
    {
        var arr = new[] { "x", "y", "x" };
        var list = Utils.convertArrayToList(arr);
        // Growing the list must not affect the array, which still has three entries afterwards.
        list.Add("z");
        Assert.Equal(new[] { "x", "y", "x", "z" }, list);
        Assert.Equal(3, arr.Length);
    }
}
