/*
 * Turns the object tree into draw commands, or into the one object a pointer hits, using the same
 * recursive walk for both. Render and HitTest load the pass's inputs into fields, and _hitTesting
 * tells Walk which job to do. Parents come before children and earlier siblings before later ones,
 * so whatever is visited later lies on top. Because the pass state is shared, one instance can run
 * only one pass at a time.
 */
using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Rendering;

/// <summary>
/// Walks the scenes in hierarchy order (the active scene, then the persistent objects on top) and either emits the draw
/// commands of every active graphic or finds the topmost graphic under a point.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Set only while Render walks; Walk dereferences it only when not hit testing.
    /// </summary>
    private DrawList? _list;
    private Vector2 _canvas;
    private float _saturation;
    private bool _hitTesting;
    private Vector2 _hitPoint;
    private GameObject? _hit;

    public SceneRenderer(GameRuntime runtime) => _runtime = runtime;

    public void Render(DrawList list)
    {
        var scene = _runtime.Scenes.ActiveScene;
        list.Clear();
        _canvas = _runtime.Screen.CanvasSize;
        // Must precede the walk: with no clip open, the list clips to its CanvasSize.
        list.CanvasSize = _canvas;
        list.Background = scene.Background;
        list.Backdrop = scene.Backdrop;
        _list = list;
        _hitTesting = false;
        // Comes from the active scene but tints the persistent objects too.
        _saturation = scene.Post.Saturation;
        WalkScene(scene);
        WalkScene(_runtime.Scenes.Persistent);
        DrawVignette(list, scene.Post);
        _list = null;
    }

    /// <summary>The object of the topmost pointer-catching graphic under <paramref name="canvasPoint"/>.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        _canvas = _runtime.Screen.CanvasSize;
        _hitTesting = true;
        _hitPoint = canvasPoint;
        _hit = null;
        WalkScene(_runtime.Scenes.ActiveScene);
        WalkScene(_runtime.Scenes.Persistent);
        _hitTesting = false;
        return _hit;
    }

    /// <summary>Canvas position of an object's centre.</summary>
    public Vector2 CanvasCentre(GameObject o)
    {
        // ToAffine reads _canvas, so it is refreshed first. On a 1080 × 2340 canvas, world (100,
        // 200) gives (640, 970).
        _canvas = _runtime.Screen.CanvasSize;
        return ToAffine(o.WorldMatrix).Apply(Vector2.Zero);
    }

    private void WalkScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            Walk(roots[i], Matrix4x4.Identity, 1f, true);
    }

    private void Walk(GameObject o, in Matrix4x4 parentWorld, float alpha, bool raycasts)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.LocalMatrix * parentWorld;
        var components = o.Components;
        bool clips = false;
        // Scans every component before drawing, so a group or clip also affects graphics listed
        // ahead of it. Nested alphas multiply: 0.5 inside 0.5 gives 0.25.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Hides the whole subtree, and leaves before BeginClip, so clips stay paired.
                case Canvas { Enabled: false }: return;
                case CanvasGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    raycasts &= g.BlocksRaycasts;
                    break;
                case RectClip { Enabled: true }:
                    clips = true;
                    break;
            }
        }
        var ctx = new DrawContext(ToAffine(world), o.Size, alpha, _saturation);
        if (clips)
        {
            // A rotated clip object clips to its upright bounding box, not to its rotated outline.
            var area = CanvasRect.Around(ctx.Transform, o.Size);
            // A point outside any clip above cannot reach what it hides.
            if (_hitTesting) raycasts &= area.Contains(_hitPoint);
            else _list!.BeginClip(area);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
            if (_hitTesting)
            {
                // Overwrites any earlier match, so the last one visited, the topmost, wins. Alpha
                // is not consulted here: a fully faded graphic can still be hit.
                if (raycasts && g.RaycastTarget && Contains(ctx, _hitPoint)) _hit = o;
            }
            else if (alpha > 0)
            {
                g.Draw(_list!, ctx);
            }
        }
        // Children are walked while this object's clip is still open, so it bounds them as well.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], world, alpha, raycasts);
        if (clips && !_hitTesting)
            _list!.EndClip();
    }

    // World space has y up around the canvas centre; draw commands have y down from the top-left corner.
    private Affine2D ToAffine(in Matrix4x4 w) =>
        new(w.M11, -w.M12, -w.M21, w.M22, w.M41 + _canvas.X / 2, _canvas.Y / 2 - w.M42);

    private static bool Contains(in DrawContext ctx, Vector2 p)
    {
        var t = ctx.Transform;
        float det = t.M11 * t.M22 - t.M12 * t.M21;
        // A shape scaled to zero has no inverse transform and cannot be hit.
        if (MathF.Abs(det) < 1e-9f) return false;
        float x = p.X - t.Dx, y = p.Y - t.Dy;
        // Undoes the transform to compare in local space: at scale 2, a point 50 canvas units
        // right of centre becomes 25, inside a width of 50 or more, edges included.
        float lx = (x * t.M22 - y * t.M21) / det;
        float ly = (y * t.M11 - x * t.M12) / det;
        return MathF.Abs(lx) <= ctx.Size.X / 2 && MathF.Abs(ly) <= ctx.Size.Y / 2;
    }

    private void DrawVignette(DrawList list, PostEffects post)
    {
        if (post.VignetteIntensity <= 0) return;
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Rect;
        cmd.Transform = Affine2D.Translation(_canvas.X / 2, _canvas.Y / 2);
        cmd.Width = _canvas.X;
        cmd.Height = _canvas.Y;
        cmd.Gradient = GradientKind.Vignette;
        cmd.Color = post.VignetteColor.Faded(0);
        // An intensity of 0.5 turns alpha 255 into 128 at the rim.
        cmd.Color2 = post.VignetteColor.Faded(Math.Clamp(post.VignetteIntensity, 0, 1));
    }
}
