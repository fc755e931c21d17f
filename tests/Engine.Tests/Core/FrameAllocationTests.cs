using System.Collections;
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Rope;
using Loopcatch.Engine.Tweening;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.Core;

/// <summary>
/// Whole frames through <see cref="Scene.Step"/> (input, UI, physics, ropes, components, tasks, tweens, destroy queue)
/// in their steady state allocate nothing on the game thread.
/// </summary>
// Counts the bytes a frame allocates.
[Collection(ProcessWideCollection.Name)]
public class FrameAllocationTests : SceneTest
{
    /// <summary>Shortens its rope every frame, the way the game's ropes tighten, and never stops.</summary>
    private sealed class Shortener : Component
    {
        public RopeActor Rope = null!;
        public RopeCursor Cursor = null!;
        public int Contacts;
        private RopeContactHandler? _handler;

        protected internal override void Start()
        {
            _handler = (_, c) => Contacts += c.Count;
            Rope.Solver!.ContactsReported += _handler;
        }

        protected internal override void Update()
        {
            var rest = Rope.RestLength;
            if (rest <= 4f) return;
            Cursor.ChangeLength(rest - 1.5f * Time.DeltaTime);
            // The game writes this line every shortening frame.
            Log.Info("Curent Activ partical Remove == {0}", Rope.ActiveParticleCount);
        }
    }

    /// <summary>A routine resumed at each point of the frame, holding its waits so that resuming costs nothing.</summary>
    private sealed class Pulse : Component
    {
        public int Rounds;
        private readonly WaitSeconds _short = Wait.Seconds(0.05f);

        protected internal override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                yield return Wait.FixedStep;
                yield return Wait.EndOfFrame;
                yield return _short;
                Rounds++;
            }
        }
    }

    [Fact]
    public void A_frame_with_a_tightening_rope_round_bodies_ui_tasks_tweens_and_a_logged_line_allocates_nothing()
    {
        var logFile = Path.Combine(Path.GetTempPath(), "lc-frame-log-" + Guid.NewGuid().ToString("N") + ".log");
        using var log = new LogFileSink(logFile);
        // This test's lines only: tests beside it must not write into this file while it is measured.
        var listening = Log.Listen(log);
        try { RunTighteningScene(logFile); }
        finally
        {
            listening.Dispose();
            log.Dispose();
            File.Delete(logFile);
        }
    }

    private void RunTighteningScene(string logFile)
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var feet = new[] { new Vector3(-0.9f, 0, 0.3f), new Vector3(0.8f, 0, 0.6f), new Vector3(0.1f, 0, -0.9f) };
        foreach (var f in feet)
        {
            var o = new SceneObject("figure");
            o.Transform.Position = f;
            var cap = o.AddComponent<CapsuleCollider>();
            (cap.Radius, cap.Height, cap.Center) = (0.35f, 1.8f, new Vector3(0, 0.9f, 0));
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 70f;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            var animator = o.AddComponent<Animator>();
            animator.AddBool("Walk", true);
        }
        // A loose box that falls, lands and keeps touching the ground.
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(6, 3, 6);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        var ropeRoot = new SceneObject("rope");
        var solver = ropeRoot.AddComponent<RopeSolver>();
        var actorObject = new SceneObject("actor", ropeRoot.Transform);
        actorObject.SetActive(false);
        var rope = actorObject.AddComponent<RopeActor>();
        (rope.Loop, rope.Capacity, rope.InitialLength) = (true, 64, 44 * 0.56f);
        var cursor = actorObject.AddComponent<RopeCursor>();
        actorObject.SetActive(true);
        for (var i = 0; i < rope.ActiveParticleCount; i++)
        {
            var a = 2f * MathF.PI * i / rope.ActiveParticleCount;
            var s = rope.SolverIndices[i];
            solver.SetParticlePosition(s, new Vector4(3.9f * MathF.Cos(a), 1f, 3.9f * MathF.Sin(a), 0));
            solver.SetInverseMass(s, 0.1f);
        }
        rope.RecalculateRestPositions();
        var shortener = ropeRoot.AddComponent<Shortener>();
        (shortener.Rope, shortener.Cursor) = (rope, cursor);
        var line = actorObject.AddComponent<LineRenderer>();
        line.PositionCount = 8;

        var spinner = new SceneObject("spinner");
        Tweens.LocalRotate(spinner.Transform, new Vector3(0, 90, 0), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var value = 0f;
        Tweens.Float(() => value, v => value = v, 1f, 0.7f).SetLoops(-1, LoopType.Restart);
        var pulse = new SceneObject("pulse").AddComponent<Pulse>();

        // A held press on a button: the UI sees the pointer every frame.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = UiRect.Create("Ready", canvas.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        rect.SceneObject.AddComponent<UiImage>();
        var button = rect.SceneObject.AddComponent<UiButton>();
        new SceneObject("label", rect.Transform).AddComponent<UiText>().Text = "Ready";
        Host.Pointer.Press(new Vector2(150, 150));

        for (var i = 0; i < 90; i++) Host.Step();
        var allocating = new List<string>();
        for (var i = 0; i < 240; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {Scene.Time.FrameCount}: {bytes} B");
        }
        Assert.Empty(allocating);

        // The frames did what they are meant to: the rope shortened against the figures, the UI held its press.
        Assert.True(shortener.Contacts > 0);
        Assert.True(rope.RestLength < 44 * 0.56f - 5f);
        Assert.True(button.IsPressed);
        Assert.True(pulse.Rounds > 10);
        Assert.True(PhysicsWorld.Of(Scene).StepCount > 150);
        Assert.Contains("[INF] Curent Activ partical Remove == ", File.ReadAllText(logFile));
    }
}
