using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rope;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// Rope benchmark: five loops of 55 particles tighten around three standing figures each, the way the game's
/// ropes do (shortening at rest length × 0.4 per second until taut or down to 4), for 10 s of game time at 60
/// frames and 50 physics steps a second. Measures the cost of each physics step with the ropes (rigid bodies and
/// rope solvers together) and the managed bytes it allocates, and writes them as JSON.
/// </summary>
public static class RopeBench
{
    private const int Ropes = 5;
    private const int ParticlesPerRope = 55;
    private const float SimulatedSeconds = 10f;
    private const float FrameSeconds = 1f / 60f;
    private const int WarmUpSteps = 50;

    public static int Run(string reportPath)
    {
        // Short runs first, for at least a second and a half of wall time: the runtime recompiles hot code with full
        // optimisation only after a delay, and the measured run should see the code the game runs with.
        var warm = Stopwatch.StartNew();
        do RunScene(2f, out _);
        while (warm.Elapsed.TotalSeconds < 1.5);
        var result = RunScene(SimulatedSeconds, out var ropes);

        var measured = result.Ticks.Skip(WarmUpSteps).Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(v => v).ToArray();
        var world = result.WorldTicks.Skip(WarmUpSteps).Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(v => v).ToArray();
        var ropeOnly = result.Ticks.Zip(result.WorldTicks, (all, w) => all - w).Skip(WarmUpSteps)
            .Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(v => v).ToArray();
        var allocated = result.Bytes.Skip(WarmUpSteps).Sum();
        var report = new Dictionary<string, object>
        {
            ["bench"] = "ropes",
            ["ropes"] = Ropes,
            ["particlesPerRope"] = ParticlesPerRope,
            ["simulatedSeconds"] = SimulatedSeconds,
            ["steps"] = result.Ticks.Count,
            ["measuredSteps"] = measured.Length,
            ["stepUsP50"] = Math.Round(Percentile(measured, 0.50), 1),
            ["stepUsP99"] = Math.Round(Percentile(measured, 0.99), 1),
            ["stepUsMax"] = Math.Round(measured.Length > 0 ? measured[^1] : 0, 1),
            ["worldUsP50"] = Math.Round(Percentile(world, 0.50), 1),
            ["worldUsP99"] = Math.Round(Percentile(world, 0.99), 1),
            ["ropesUsP50"] = Math.Round(Percentile(ropeOnly, 0.50), 1),
            ["ropesUsP99"] = Math.Round(Percentile(ropeOnly, 0.99), 1),
            ["allocBytesPerStep"] = measured.Length > 0 ? (double)allocated / measured.Length : 0,
            ["tautRopes"] = ropes.Count(r => r.TautAt >= 0f),
            ["tautAtSeconds"] = ropes.Select(r => Math.Round(r.TautAt, 2)).ToArray(),
            ["figuresInside"] = ropes.Sum(r => r.FiguresInside()),
            ["figures"] = ropes.Sum(r => r.Figures.Length),
        };
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(reportPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(reportPath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: cannot write the bench report '{reportPath}': {e.Message}");
            return 1;
        }
        Console.WriteLine(
            $"ropes bench: step p50 {report["stepUsP50"]} us, p99 {report["stepUsP99"]} us, {report["allocBytesPerStep"]} B/step, " +
            $"{report["tautRopes"]}/{Ropes} taut, {report["figuresInside"]}/{report["figures"]} figures held");
        return 0;
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static Probe RunScene(float seconds, out List<BenchRope> ropes)
    {
        var scene = new Scene();
        using (scene.Enter())
        {
            var probe = new Probe(SimulatedSeconds * 50 + 10);
            var world = PhysicsWorld.Of(scene);
            // As the game's scene does before play: the physics library's pools grown ahead, not by the first steps
            // in which figures fall asleep or wake.
            world.MakeRoom();
            RopeSystem.Of(scene);
            scene.AddSystem(probe.Start);
            scene.AddSystem(probe.Middle);
            scene.AddSystem(probe.End);

            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 40);

            ropes = new List<BenchRope>();
            for (var r = 0; r < Ropes; r++)
                ropes.Add(BenchRope.Create(new Vector3((r - 2) * 14f, 0, 0), r));

            var frames = (int)MathF.Ceiling(seconds / FrameSeconds);
            for (var f = 0; f < frames; f++) scene.Step(FrameSeconds);
            world.Dispose();
            return probe;
        }
    }

    /// <summary>Brackets the physics and rope systems in the fixed step: one system just before, one just after.</summary>
    private sealed class Probe
    {
        public readonly List<long> Ticks;
        public readonly List<long> Bytes;
        /// <summary>Ticks from the start of the step to the end of the rigid bodies' part.</summary>
        public readonly List<long> WorldTicks;
        private long _t0;
        private long _b0;

        public Probe(float steps)
        {
            Ticks = new List<long>((int)steps);
            Bytes = new List<long>((int)steps);
            WorldTicks = new List<long>((int)steps);
            Start = new Mark(this, PhysicsWorld.SystemOrder - 1, 0);
            Middle = new Mark(this, (PhysicsWorld.SystemOrder + RopeSystem.SystemOrder) / 2, 1);
            End = new Mark(this, RopeSystem.SystemOrder + 1, 2);
        }

        public ISceneSystem Start { get; }
        public ISceneSystem Middle { get; }
        public ISceneSystem End { get; }

        private sealed class Mark(Probe probe, int order, int which) : ISceneSystem
        {
            public int Order => order;

            public void OnFixedStep(float dt)
            {
                if (which == 0)
                {
                    probe._b0 = GC.GetAllocatedBytesForCurrentThread();
                    probe._t0 = Stopwatch.GetTimestamp();
                    return;
                }
                if (which == 1)
                {
                    probe.WorldTicks.Add(Stopwatch.GetTimestamp() - probe._t0);
                    return;
                }
                var t = Stopwatch.GetTimestamp() - probe._t0;
                var b = GC.GetAllocatedBytesForCurrentThread() - probe._b0;
                probe.Ticks.Add(t);
                probe.Bytes.Add(b);
            }
        }
    }

    /// <summary>One loop with its three figures, tightened each frame like the game's rope.</summary>
    private sealed class BenchRope : Component
    {
        public RopeActor Rope = null!;
        public RopeCursor Cursor = null!;
        public RopeSolver Solver = null!;
        public Rigidbody[] Figures = null!;
        public float Speed;
        public float TautAt = -1f;
        private bool _done;

        public static BenchRope Create(Vector3 center, int seed)
        {
            var figures = new Rigidbody[3];
            for (var i = 0; i < 3; i++)
            {
                // Spread a little differently per rope so the five are not one case repeated.
                var a = 2f * MathF.PI * i / 3f + seed * 0.4f;
                var d = 0.8f + 0.15f * ((seed + i) % 3);
                figures[i] = Figure($"figure{seed}.{i}", center + new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d));
            }

            var root = new SceneObject($"rope{seed}");
            var solver = root.AddComponent<RopeSolver>();
            var actorObject = new SceneObject("actor", root.Transform);
            actorObject.SetActive(false);
            var rope = actorObject.AddComponent<RopeActor>();
            rope.Loop = true;
            rope.Capacity = 64;
            rope.InitialLength = ParticlesPerRope * 0.56f;
            var cursor = actorObject.AddComponent<RopeCursor>();
            actorObject.SetActive(true);

            // Laid on the drawn loop at marker height, then given mass, as the game does after unfolding.
            var radius = rope.RestLength / (2f * MathF.PI);
            for (var i = 0; i < rope.ActiveParticleCount; i++)
            {
                var a = 2f * MathF.PI * i / rope.ActiveParticleCount;
                var s = rope.SolverIndices[i];
                solver.SetParticlePosition(s, new Vector4(center.X + MathF.Cos(a) * radius, 1.85f, center.Z + MathF.Sin(a) * radius, 0f));
            }
            foreach (var s in rope.SolverIndices) solver.SetInverseMass(s, 0.1f);
            rope.RecalculateRestPositions();

            var bench = root.AddComponent<BenchRope>();
            bench.Rope = rope;
            bench.Cursor = cursor;
            bench.Solver = solver;
            bench.Figures = figures;
            bench.Speed = rope.RestLength / 10f * 4f;
            return bench;
        }

        private static Rigidbody Figure(string name, Vector3 feet)
        {
            var o = new SceneObject(name);
            o.Transform.Position = feet;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 70f;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            return rb;
        }

        protected override void Update()
        {
            if (_done) return;
            var rest = Rope.RestLength;
            if (Rope.CalculateLength() > rest + 0.8f)
            {
                TautAt = Time.Time;
                _done = true;
            }
            else if (rest > 4f) Cursor.ChangeLength(rest - Speed * Time.DeltaTime);
            else _done = true;
        }

        /// <summary>Figures whose feet lie inside the rope's outline seen from above.</summary>
        public int FiguresInside()
        {
            var n = Rope.ActiveParticleCount;
            var count = 0;
            foreach (var f in Figures)
            {
                var p = f.Transform.Position;
                var inside = false;
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    var a = Solver.GetParticlePosition(Rope.SolverIndices[i]);
                    var b = Solver.GetParticlePosition(Rope.SolverIndices[j]);
                    if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
                }
                if (inside) count++;
            }
            return count;
        }
    }
}
