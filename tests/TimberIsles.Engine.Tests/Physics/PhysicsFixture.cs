/*
 * Gives the physics tests a small world to work in: a headless host advanced by a fixed time,
 * builders for bodies and colliders, and a log of trigger reports. Object runs a builder on a new
 * GameObject and then adds it to the host, and TriggerBox and Visitor are built on top of it. The
 * static helpers just add a component and set its values, so they also serve objects made
 * elsewhere, as the navigation tests do.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Physics;

/// <summary>Writes every trigger report its object receives as "enter other", "stay other", "exit other".</summary>
sealed class TriggerLog : Component
{
    public readonly List<string> Reports = new();
    protected internal override void OnTriggerEnter(Collider other) => Reports.Add($"enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Reports.Add($"stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Reports.Add($"exit {other.Name}");

    /// <summary>
    /// Matches the whole text, so "enter robot" does not count "enter robot 2".
    /// </summary>
    public int Count(string report) => Reports.Count(r => r == report);

    /// <summary>
    /// Hands over a copy because the log is cleared at once: the caller gets the reports since the
    /// last Take, and later ones do not appear in its list.
    /// </summary>
    public List<string> Take()
    {
        var r = new List<string>(Reports);
        Reports.Clear();
        return r;
    }
}

/// <summary>A headless host whose frames are exactly one physics step, with builders for small scenes.</summary>
sealed class PhysicsScene
{
    /// <summary>
    /// 50 steps make one second, the figure behind the expected speeds and distances in the tests.
    /// </summary>
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };

    public Engine.Physics.PhysicsWorld World => Host.Runtime.Physics;

    public void Steps(int n) => Host.Step(n);

    public GameObject Floor(float topY = 0f, float size = 20f, float thickness = 1f) =>
        Host.Add(Ground.CreateFloor(new Vector3(0, topY, 0), new Vector2(size, size), thickness));

    /// <summary>
    /// The position is set first, so build may still change it, and the components have their
    /// values before the object goes live.
    /// </summary>
    public GameObject Object(string name, Vector3 position, Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        build?.Invoke(go);
        return Host.Add(go);
    }

    public static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(GameObject go, float radius, float height, bool trigger = false)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A static trigger box with a report log.</summary>
    public (GameObject Go, TriggerLog Log) TriggerBox(string name, Vector3 position, Vector3 size)
    {
        // Filled in by the builder, which Object runs before it returns, so the caller does not
        // get the null.
        TriggerLog log = null!;
        var go = Object(name, position, g =>
        {
            Box(g, size, trigger: true);
            log = g.AddComponent<TriggerLog>();
        });
        return (go, log);
    }

    /// <summary>A small kinematic sphere (the usual visitor of a trigger) with a report log.</summary>
    public (GameObject Go, Rigidbody Body, TriggerLog Log) Visitor(string name, Vector3 position, float radius = 0.25f)
    {
        Rigidbody rb = null!;
        TriggerLog log = null!;
        var go = Object(name, position, g =>
        {
            // Kinematic, so it stays where it is put until a test sets its position.
            rb = Body(g, kinematic: true);
            Sphere(g, radius);
            log = g.AddComponent<TriggerLog>();
        });
        return (go, rb, log);
    }
}
