/*
 * Steps one simulated forest through a fixed series of phases and reports time, allocation and
 * contact figures for each. The same scene goes through all of them, so every phase starts from
 * the state the last one left, and the unreported steps between them let dropped bodies settle.
 * The vehicle's driver moves it in each physics step, and the trees report touching saws to a
 * shared counter. Positions come from a random generator with a fixed seed, which repeats the
 * layout from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Bench;

/// <summary>
/// Physics steps of a forest: 20 platforms of 20 × 20 units with a floor each, 5,000 static tree
/// triggers (capsules), 300 dynamic bodies (logs, coins, leaves) and a kinematic vehicle with 3 saw
/// triggers driving through the trees (its pose set every step, as the vehicle does). Each frame is
/// exactly one physics step. "at rest": the bodies sleep on the floors; "falling": all 300 are
/// dropped from 4–8 units, through the tree triggers, and the first second is measured.
/// </summary>
public static class PhysicsBench
{
    const int Platforms = 20;
    const int TreesPerPlatform = 250;
    const int BodiesPerPlatform = 15;
    const float PlatformSize = 20f;
    const float PlatformSpacing = 24f;

    public static void Register() =>
        Program.Register("physics", "µs and bytes per physics step: 5,000 tree triggers, 300 bodies, 3 moving saws", Run);

    static void Run()
    {
        var forest = new Forest();
        // At 0.02 s per step, 600 steps give the bodies 12 simulated seconds to come to rest.
        forest.Host.Step(600);
        Console.WriteLine($"scene: {forest.Host.Runtime.Physics.ColliderCount} colliders, {forest.Host.Runtime.Physics.BodyCount} bodies, " +
                          $"{forest.Host.Runtime.Physics.AwakeBodyCount} awake after settling");

        Report("at rest", forest, frames: 3000, drop: false);
        // One drop to let the pools grow, then the measured one.
        Report("falling (warm-up)", forest, frames: 50, drop: true);
        // Six simulated seconds for the bodies to land, so that the measured drop doesn't begin
        // with pieces still in the air.
        forest.Host.Step(300);
        Report("falling", forest, frames: 50, drop: true);
        forest.Host.Step(300);
        Report("settled again", forest, frames: 2000, drop: false);
    }

    static void Report(string name, Forest forest, int frames, bool drop)
    {
        // Done before the byte and collection baselines are read, so lifting the bodies isn't part
        // of the figures.
        if (drop) forest.DropAll();
        var ticks = new long[frames];
        // The counter runs on through the forest's life, so each phase reports the difference from
        // its value here.
        var stays = forest.SawStays;
        var awake = 0L;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var gen0 = GC.CollectionCount(0);
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // The same length as the host's FrameTime, so measured steps and the settling steps
            // advance the world alike.
            forest.Host.StepOnce(0.02f);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
            awake += forest.Host.Runtime.Physics.AwakeBodyCount;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        var mean = ticks.Average(t => Us(t));
        // The samples are sorted by now, which leaves the mean as it was. With only 50 frames the
        // p99 index is 49, so for the falling phases that figure is the slowest step.
        Console.WriteLine($"{name,-18} mean {mean,7:F1} µs  median {Us(ticks[frames / 2]),7:F1}  p99 {Us(ticks[frames * 99 / 100]),7:F1}  " +
                          $"bytes/step {(double)bytes / frames,8:F1}  gen0 {GC.CollectionCount(0) - gen0}  awake {awake / (double)frames,5:F0}  " +
                          $"pairs {forest.Host.Runtime.Physics.TriggerPairCount}  saw stays/step {(forest.SawStays - stays) / (double)frames:F2}");
    }

    sealed class Forest
    {
        public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
        readonly List<Rigidbody> _bodies = new();
        /// <summary>
        /// Shared by the layout and by DropAll, and drawn from in order: an extra draw anywhere
        /// shifts every later position and drop.
        /// </summary>
        readonly Random _random = new(11);
        readonly SawCounter _counter = new();

        public long SawStays => _counter.Stays;

        public Forest()
        {
            for (var p = 0; p < Platforms; p++)
            {
                // Five platforms to a row, 24 units apart with floors of 20, which leaves gaps of
                // 4. Platform 7 lies at x = 48, z = 24.
                var origin = new Vector3(p % 5 * PlatformSpacing, 0, p / 5 * PlatformSpacing);
                Host.Add(Ground.CreateFloor(origin, new Vector2(PlatformSize, PlatformSize)));
                for (var t = 0; t < TreesPerPlatform; t++) Host.Add(Tree(origin + Spot(t)));
                // An offset of up to 8 keeps the pieces on a floor that reaches 10 from its
                // centre. The kinds alternate, five of each per platform.
                for (var b = 0; b < BodiesPerPlatform; b++) Host.Add(Piece(b % 3, origin + Jitter(8f) + new Vector3(0, 0.5f, 0)));
            }
            Host.Add(Vehicle());
        }

        // Trees on a 16 × 16 grid of 1.2 units, nudged a little.
        Vector3 Spot(int t) => new Vector3(t % 16 * 1.2f - 9f, 0, t / 16 * 1.2f - 9f) + Jitter(0.2f) with { Y = 0 };

        /// <summary>
        /// Uniform within r on X and Z and flat in Y; each call takes two draws, X first.
        /// </summary>
        Vector3 Jitter(float r) => new((float)(_random.NextDouble() * 2 - 1) * r, 0, (float)(_random.NextDouble() * 2 - 1) * r);

        GameObject Tree(Vector3 at)
        {
            var go = new GameObject("Tree");
            go.Transform.LocalPosition = at;
            var c = go.AddComponent<CapsuleCollider>();
            // As triggers the trees report contacts without holding anything up, so pieces fall
            // through them and the vehicle drives on.
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Height = 4f;
            c.Center = new Vector3(0, 2, 0);
            go.AddComponent(new TreeVolume { Counter = _counter });
            return go;
        }

        GameObject Piece(int kind, Vector3 at)
        {
            var go = new GameObject(kind switch { 0 => "Log", 1 => "Coin", _ => "Leaf" });
            go.Transform.LocalPosition = at;
            var rb = go.AddComponent<Rigidbody>();
            rb.DestroyWhenFallen = true;
            switch (kind)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.3f, 0.3f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.15f; break;
                default: go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.05f, 0.3f); rb.Mass = 0.1f; break;
            }
            _bodies.Add(rb);
            return go;
        }

        static GameObject Vehicle()
        {
            var go = new GameObject("Vehicle");
            go.Transform.LocalPosition = new Vector3(-9, 0.5f, -9);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.9f, 2.8f);
            for (var i = 0; i < 3; i++)
            {
                // Side by side at x = -0.6, 0 and 0.6, with centres ahead of the body's front face
                // at z = 1.4. The tag is what the trees look for when they count.
                var saw = go.AddChild("Saw", new Vector3(i * 0.6f - 0.6f, 0, 1.6f));
                saw.Tag = "Saw";
                var c = saw.AddComponent<BoxCollider>();
                c.IsTrigger = true;
                c.Size = new Vector3(0.15f, 0.6f, 0.6f);
            }
            go.AddComponent<Driver>();
            return go;
        }

        public void DropAll()
        {
            foreach (var rb in _bodies)
            {
                var p = rb.Position;
                // Each piece goes up above its own spot, to a height from 4 to 8, so repeated
                // drops don't wander off the platforms by themselves. Clearing the velocity makes
                // it start from rest.
                rb.Position = new Vector3(p.X, 4f + (float)_random.NextDouble() * 4f, p.Z);
                rb.Rotation = Quaternion.CreateFromYawPitchRoll((float)_random.NextDouble() * 6f, 0.3f, 0.2f);
                rb.Velocity = Vector3.Zero;
            }
        }
    }

    sealed class SawCounter
    {
        public long Stays;
    }

    /// <summary>Counts the saw reports, as a tree's cutting step would.</summary>
    sealed class TreeVolume : Component
    {
        public SawCounter Counter = null!;

        protected override void OnTriggerStay(Collider other)
        {
            if (other.GameObject.CompareTag("Saw")) Counter.Stays++;
        }
    }

    /// <summary>Drives up and down the rows of the first platform at 4 units per second.</summary>
    sealed class Driver : Component
    {
        Rigidbody _body = null!;
        float _t;

        /// <summary>
        /// Needs the Rigidbody on the same object; Vehicle adds it before the driver.
        /// </summary>
        protected override void OnFirstFrame() => _body = GetComponent<Rigidbody>()!;

        protected override void OnPhysicsStep()
        {
            _t += Time.DeltaTime;
            // A lane is 18 units, 4.5 s at 4 units per second. At 6 s the distance is 24, so lane
            // 1 and 6 units along it: odd lanes run backwards, giving x = 3 and z = -7.2. After 15
            // lanes z returns to the first.
            var lane = (int)(_t * 4f / 18f);
            var along = _t * 4f % 18f;
            var x = lane % 2 == 0 ? -9f + along : 9f - along;
            // Tree rows are 1.2 apart, so adding 0.6 drives midway between two rows, where the
            // outer saws reach the trees on either side.
            var z = -9f + lane % 15 * 1.2f + 0.6f;
            _body.Position = new Vector3(x, 0.5f, z);
            // Turns the vehicle's +Z, the side with the saws, to face +X on even lanes and -X on
            // odd ones.
            _body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, lane % 2 == 0 ? MathF.PI / 2 : -MathF.PI / 2);
        }
    }
}
