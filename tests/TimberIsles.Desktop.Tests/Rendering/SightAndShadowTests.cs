/*
 * Covers two separate helpers of the renderer. Sight.Thinning rates from 0 to 1 how far an object
 * blocks the line from the eye to the vehicle, and Sight.IsPartOf tells the vehicle's own parts
 * from other objects. ShadowMath.TryDisc turns a GroundShadow into a centre, radius and strength,
 * and ShadowCuller.Collect gathers the discs a frustum can see, read back through Count and Disc.
 * Shadows reach the culler through the host's Rendering, so objects must be added to the host
 * first. The culler tests keep one culler over several Collect calls, because changes between
 * frames must be noticed.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Desktop.Tests.Rendering;

/// <summary>What hides the vehicle is thinned; what stands on the ground gets a shadow under it.</summary>
public class SightAndShadowTests
{
    static readonly Vector3 Eye = new(0f, 15f, -11f);
    static readonly Vector3 Vehicle = new(0f, 1f, 0f);

    [Theory]
    // A crown right on the line, half way: fully thinned.
    [InlineData(0f, 8f, -5.5f, 0.8f, 1f, 1f)]
    // Beside the line, farther than its size and the vehicle's reach: untouched.
    [InlineData(6f, 8f, -5.5f, 0.8f, 0f, 0f)]
    // Behind the vehicle, seen past it: untouched.
    [InlineData(0f, -1f, 2f, 0.8f, 0f, 0f)]
    // The island's ground is never in the way.
    [InlineData(0f, 8f, -5.5f, 20f, 0f, 0f)]
    // Near the edge of the reach: partly thinned.
    [InlineData(1.7f, 8f, -5.5f, 0.8f, 0.01f, 0.99f)]
    public void Only_what_stands_in_the_line_of_sight_is_thinned(float x, float y, float z, float radius, float least, float most)
    {
        // The point (0, 8, -5.5) is midway between eye and vehicle. The reach of 1.5 plus a radius
        // of 0.8 gives 2.3, so an object 6 to the side is clear and one 1.7 to the side is partly
        // thinned. The ground row differs from the first only in its radius of 20.
        var thin = Sight.Thinning(Eye, Vehicle, 1.5f, new Vector3(x, y, z), radius);
        Assert.InRange(thin, least, most);
    }

    [Fact]
    public void The_vehicle_itself_is_never_thinned()
    {
        var vehicle = new GameObject("Vehicle");
        // The cab is a grandchild of the vehicle, so the check has to climb more than one parent.
        var cab = vehicle.AddChild("Body").AddChild("Cab");
        var tree = new GameObject("Tree");
        Assert.True(Sight.IsPartOf(cab.Transform, vehicle.Transform));
        Assert.False(Sight.IsPartOf(tree.Transform, vehicle.Transform));
    }

    [Theory]
    // Standing: full strength whatever the height of its origin, sized by its scale.
    [InlineData(false, 2f, 3f, 1f, 3f)]
    // Airborne: smaller and fainter the higher it flies.
    [InlineData(true, 0f, 1f, 1f, 1f)]
    [InlineData(true, 3f, 1f, 0.5f, 0.75f)]
    public void A_shadow_lies_on_the_ground_under_its_object(bool airborne, float height, float scale, float strength, float radius)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(4f, height, -2f);
        go.Transform.LocalScale = new Vector3(scale);
        var shadow = go.AddComponent(new GroundShadow { Radius = 1f, Airborne = airborne });
        host.Add(go);

        Assert.True(ShadowMath.TryDisc(shadow, out var centre, out var r, out var s));
        // The centre follows x and z only. Its height is the small lift above the ground, even for
        // an object at height 3.
        Assert.Equal(new Vector3(4f, ShadowRenderer.Lift, -2f), centre);
        Assert.Equal(radius, r, 3);
        Assert.Equal(strength, s, 3);
    }

    [Fact]
    public void A_shadow_grown_into_view_or_given_ground_in_view_is_found_there()
    {
        var host = new HeadlessHost();
        var beside = new GameObject("Beside");
        beside.Transform.Position = new Vector3(40f, 0f, 20f);
        var wide = beside.AddComponent(new GroundShadow { Radius = 1f });
        var below = new GameObject("Below");
        below.Transform.Position = new Vector3(0f, 0f, 20f);
        var sunk = below.AddComponent(new GroundShadow { Radius = 1f, GroundHeight = -80f });
        host.Add(beside);
        host.Add(below);
        var camera = new CameraMath(new Vector3(0f, 5f, 0f), Quaternion.Identity, 60f, 0.3f, 300f, new Vector2(1280, 720));
        var frustum = Frustum.FromViewProjection(camera.ViewProjection);
        var culler = new ShadowCuller();
        // This first pass must come before the changes, so that anything the culler remembers from
        // it would be out of date in the second.
        culler.Collect(host.Runtime.Rendering, camera, frustum);
        Assert.Equal(0, culler.Count);

        // Neither object moves: one's shadow widens into view, the other's ground rises into it.
        wide.Radius = 30f;
        sunk.GroundHeight = 0f;
        culler.Collect(host.Runtime.Rendering, camera, frustum);
        Assert.Equal(2, culler.Count);
    }

    [Fact]
    public void Shadows_culled_by_chunks_are_exactly_those_every_shadow_tested_alone_would_give()
    {
        // Shadows scattered wide, some wide themselves, some moved, grown, lifted, switched and
        // put on other ground between frames, seen from views that pan, dive and look far.
        var host = new HeadlessHost();
        // The fixed seed makes every run scatter and change the same shadows, so a failure can be
        // repeated.
        var rng = new Random(5);
        var things = new List<GroundShadow>();
        for (var i = 0; i < 600; i++)
        {
            var go = new GameObject("Thing");
            go.Transform.Position = new Vector3(rng.Next(-400, 400), rng.Next(0, 6), rng.Next(-100, 400));
            // Every fiftieth object can reach a scale of 40.5 instead of 6.5, giving shadows that
            // show while their centre is far outside the view.
            go.Transform.LocalScale = new Vector3(0.5f + (float)rng.NextDouble() * (i % 50 == 0 ? 40f : 6f));
            things.Add(go.AddComponent(new GroundShadow { Radius = 1f, Airborne = i % 3 == 0, GroundHeight = rng.Next(-2, 3) }));
            host.Add(go);
        }
        var culler = new ShadowCuller();
        var seen = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            var camera = new CameraMath(new Vector3(frame * 20f - 300f, 10f + frame * 3f, -20f), Engine.Mathematics.MathX.Euler(20f + frame * 2.5f, frame * 7f - 60f, 0f), 45f, 0.3f, frame % 5 == 0 ? 600f : 200f, new Vector2(1280, 720));
            var frustum = Frustum.FromViewProjection(camera.ViewProjection);
            host.Runtime.Rendering.LightDirection = Vector3.Normalize(new Vector3(MathF.Sin(frame), -1f, MathF.Cos(frame)));
            culler.Collect(host.Runtime.Rendering, camera, frustum);

            var light = host.Runtime.Rendering.LightDirection;
            // The light's x and z come from a sine and cosine of the same angle, so this ground
            // direction never has zero length.
            var lean = Vector2.Normalize(new Vector2(light.X, light.Z)) * ShadowRenderer.Lean;
            var expected = new List<Vector3>();
            foreach (var shadow in host.Runtime.Rendering.Shadows)
            {
                if (!ShadowMath.TryDisc(shadow, out var centre, out var radius, out _)) continue;
                // The shift grows with the radius: a disc twice as wide leans twice as far.
                centre += new Vector3(lean.X, 0f, lean.Y) * radius;
                if (frustum.IntersectsSphere(centre, radius)) expected.Add(centre);
            }
            var found = new List<Vector3>();
            for (var i = 0; i < culler.Count; i++) found.Add(culler.Disc(i).Centre);
            // Both lists are sorted because the culler may find discs in another order. The
            // vectors are compared without tolerance, so the sum above must match the culler's
            // arithmetic exactly.
            Assert.Equal(Sorted(expected), Sorted(found));
            seen += expected.Count;

            // Changes come after the comparison, four of each kind, and are first seen by the next
            // frame's Collect.
            for (var n = 0; n < 20; n++)
            {
                var t = things[rng.Next(things.Count)];
                switch (n % 5)
                {
                    case 0: t.Transform.Position += new Vector3(rng.Next(-60, 60), rng.Next(-2, 3), rng.Next(-60, 60)); break;
                    case 1: t.Transform.LocalScale *= 1.5f; break;
                    case 2: t.Radius = 0.5f + (float)rng.NextDouble() * 3f; break;
                    case 3: t.GroundHeight = rng.Next(-3, 4); break;
                    default: t.GameObject.SetActive(!t.GameObject.ActiveSelf); break;
                }
            }
        }
        // Guards against an empty proof: something must have been visible, but at most half of the
        // 18000 chances, so culling had work to do.
        Assert.InRange(seen, 1, 30 * things.Count / 2);

        static List<Vector3> Sorted(List<Vector3> v) => v.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToList();
    }
}
