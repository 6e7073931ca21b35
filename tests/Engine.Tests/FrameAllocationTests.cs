/*
 * Checks that a busy scene settles into frames that allocate no managed memory. Forty tiles with
 * image, text, an endless rotation and a Busy component are advanced and rendered, first as a
 * warm-up and then between two readings of the thread's allocation counter. The last assertion
 * proves that the work really ran.
 */
using System.Collections;
using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class FrameAllocationTests
{
    /// <summary>Works every hook and one looping sequence each frame, and starts a short tween whenever the last one ended.</summary>
    private sealed class Busy : Component
    {
        public int Frames;
        private TweenHandle _pulse;

        protected override void Start() => StartCoroutine(EveryFrame());
        protected override void FixedUpdate() => GameObject.LocalX += 0.1f;
        protected override void Update()
        {
            // The frame count's parity picks the target size. At 0.1 seconds a tween lasts about
            // six frames, so many end and restart while memory is measured.
            if (!_pulse.IsActive) _pulse = Runtime.Tweens.Scale(GameObject, Frames % 2 == 0 ? 1.2f : 1f, 0.1f);
        }
        protected override void LateUpdate() => GameObject.LocalY = -GameObject.LocalX;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames++;
                // Yielding null allocates nothing, and the enumerator itself is created once in
                // Start, during the warm-up.
                yield return null;
            }
        }
    }

    [Fact]
    public void A_busy_steady_frame_allocates_nothing_while_tweens_end_and_start_again()
    {
        using var f = new EngineFixture();
        var canvas = f.Scene.CreateRoot("Canvas");
        var tiles = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = new GameObject($"tile {i}", canvas) { Size = new Vector2(80, 80), LocalPosition = new Vector3(i * 20, 0, 0) };
            o.AddComponent<Image>().Corners = Radii.All(16);
            o.AddComponent<Text>().Value = "题" + i;
            o.AddComponent<Busy>();
            f.Runtime.Tweens.Rotate(o, new Vector3(0, 0, 360), 1).SetLoops(-1, LoopType.Yoyo);
            tiles.Add(o);
        }
        var list = new DrawList();
        void Frame(int n)
        {
            f.Runtime.Advance(1 / 60.0);
            f.Runtime.Render(list);
        }
        // Four seconds of warm-up let one-time allocations happen: Start hooks, first tweens and
        // buffers that grow.
        for (int n = 0; n < 240; n++) Frame(n);

        // Counts this thread alone, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 240; n < 840; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(tiles[1].GetComponent<Busy>()!.Frames > 500, "the sequences did not run every frame");
    }
}
