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
        var thin = Sight.Thinning(Eye, Vehicle, 1.5f, new Vector3(x, y, z), radius);
        Assert.InRange(thin, least, most);
    }

    [Fact]
    public void The_vehicle_itself_is_never_thinned()
    {
        var vehicle = new GameObject("Vehicle");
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
        Assert.Equal(new Vector3(4f, ShadowRenderer.Lift, -2f), centre);
        Assert.Equal(radius, r, 3);
        Assert.Equal(strength, s, 3);
    }
}
