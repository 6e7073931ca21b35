/*
 * Tests the object tree: lookup, parenting, rotation, sibling order, copying and delayed
 * destruction. Most tests build a few objects under a fresh scene root and check positions or
 * references directly. Rotations are compared as matrices through the helpers Rotation and
 * AssertSameRotation. Linker supplies the references that a copy has to redirect.
 */
using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Tests;

public class SceneObjectTests
{
    [Fact]
    public void Find_by_path_name_and_tag_respects_activity()
    {
        using var f = new EngineFixture();
        var canvas = f.Scene.CreateRoot("Canvas");
        var content = new GameObject("Content", new GameObject("ScrollView", canvas));
        content.Tag = "control";
        Assert.Same(content, canvas.Find("ScrollView/Content"));
        Assert.Same(content, f.Runtime.Find("Canvas/ScrollView/Content"));
        // The runtime lookup takes a bare name as well as a path from the root.
        Assert.Same(content, f.Runtime.Find("Content"));
        Assert.Same(content, f.Runtime.FindWithTag("control"));

        // Hides ScrollView, which makes Content inactive in the hierarchy although its own flag is
        // still set.
        content.Parent!.SetActive(false);
        Assert.Same(content, canvas.Find("ScrollView/Content")); // a child path finds hidden objects too
        Assert.Null(f.Runtime.Find("Canvas/ScrollView/Content"));
        Assert.Null(f.Runtime.FindWithTag("control"));
        Assert.Contains(content, f.Runtime.AllObjects());
    }

    [Fact]
    public void SetParent_keeps_the_world_position_or_takes_the_parent_space()
    {
        using var f = new EngineFixture();
        var parent = f.Scene.CreateRoot("p");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = f.Scene.CreateRoot("a");
        a.LocalPosition = new Vector3(300, 250, 0);
        a.SetParent(parent, worldPositionStays: true);
        // The parent's transform is undone: (300 - 100) / 2 = 100 and (250 - 50) / 2 = 100; the
        // scale halves for the same reason.
        Assert.Equal(new Vector3(100, 100, 0), a.LocalPosition);
        Assert.Equal(new Vector3(300, 250, 0), a.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.LocalScale);

        var b = f.Scene.CreateRoot("b");
        b.LocalPosition = new Vector3(10, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        // The local position is kept and read in the parent's space: 100 + 10 * 2 = 120, and 50 +
        // 0 = 50.
        Assert.Equal(new Vector3(120, 50, 0), b.Position);
        // b is now a child of parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 30, 0, 0, 15)]
    [InlineData(20, -35, 10, 5, 40, -25)]
    [InlineData(0, 0, 170, 0, 0, 30)]
    public void The_world_rotation_is_the_own_after_the_parent_s_and_setting_it_finds_the_local_one(
        float px, float py, float pz, float x, float y, float z)
    {
        using var f = new EngineFixture();
        var parent = f.Scene.CreateRoot("p");
        parent.LocalEulerAngles = new Vector3(px, py, pz);
        var local = new Vector3(x, y, z);
        var child = new GameObject("c", parent) { LocalEulerAngles = local };

        var world = child.EulerAngles;
        // These matrices act on row vectors, so the left factor, the object's own rotation,
        // applies first. Matrices are compared because different Euler angles can describe the
        // same rotation.
        AssertSameRotation(Rotation(local) * Rotation(parent.LocalEulerAngles), Rotation(world));
        // Turns about z simply add up when the parent turns about no other axis: 170 + 30 = 200,
        // which is the same as -160.
        if (px == 0 && py == 0) Assert.Equal(NormalDegrees(pz + z), NormalDegrees(world.Z), 2);

        // Cleared first, so the setter has to work the local angles out again from the world ones.
        child.LocalEulerAngles = Vector3.Zero;
        child.EulerAngles = world;
        AssertSameRotation(Rotation(local), Rotation(child.LocalEulerAngles));
    }

    private static Matrix4x4 Rotation(Vector3 degrees) =>
        Matrix4x4.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180, degrees.X * MathF.PI / 180, degrees.Z * MathF.PI / 180);

    /// <summary>
    /// Maps an angle into -180 up to but not including 180: 200 gives 740, then 20, then -160.
    /// </summary>
    private static float NormalDegrees(float a) => ((a % 360) + 540) % 360 - 180;

    private static void AssertSameRotation(Matrix4x4 a, Matrix4x4 b)
    {
        // The upper 3 by 3 part holds the rotation; three decimals allow for rounding.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Assert.Equal(a[r, c], b[r, c], 3);
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        using var f = new EngineFixture();
        var p = f.Scene.CreateRoot("p");
        var a = new GameObject("a", p);
        var b = new GameObject("b", p);
        var c = new GameObject("c", p);
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        // Moving c first gives c, a, b; moving a last then gives c, b, a.
        Assert.Equal(["c", "b", "a"], p.Children.Select(x => x.Name));
        b.SiblingIndex = 0;
        Assert.Equal(0, b.SiblingIndex);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var f = new EngineFixture();
        var list = f.Scene.CreateRoot("list");
        var template = new GameObject("entry", list);
        // An inactive template keeps its Linker from waking, which the WokeUp checks below rely
        // on.
        template.SetActive(false);
        var label = new GameObject("名字", template);
        var linker = template.AddComponent<Linker>();
        linker.Label = label;
        linker.Outside = list;
        linker.Items.Add(label);

        var copy = f.Runtime.Instantiate(template, list);
        copy.SetActive(true);
        var copied = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, copied);
        // A reference into the copied tree points to the matching copy, while one to an object
        // outside stays as it was.
        Assert.Same(copy.Find("名字"), copied.Label);
        Assert.Same(list, copied.Outside);
        // The list is a new one, and its elements are redirected too.
        Assert.NotSame(linker.Items, copied.Items);
        Assert.Same(copy.Find("名字"), copied.Items[0]);
        Assert.True(copied.WokeUp);
        Assert.False(linker.WokeUp);
        // The template and its copy.
        Assert.Equal(2, list.ChildCount);
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("o");
        f.Runtime.Destroy(o, 1.5);
        f.Runtime.Advance(1.4);
        Assert.False(o.IsDestroyed);
        // 1.6 seconds in total, past the delay of 1.5; the object has then also left the scene's
        // roots.
        f.Runtime.Advance(0.2);
        Assert.True(o.IsDestroyed);
        Assert.Empty(f.Scene.Roots);
    }

    [Fact]
    public void Component_lookup_searches_children_depth_first()
    {
        using var f = new EngineFixture();
        var root = f.Scene.CreateRoot("root");
        var inner = new GameObject("inner", root);
        var rec = inner.AddComponent<Recorder>();
        Assert.Null(root.GetComponent<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        inner.SetActive(false);
        // An inactive child is skipped unless the caller asks for it.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    private sealed class Linker : Component
    {
        public GameObject? Label;
        public GameObject? Outside;
        public List<GameObject> Items = [];
        public bool WokeUp;
        protected override void Awake() => WokeUp = true;
    }
}
