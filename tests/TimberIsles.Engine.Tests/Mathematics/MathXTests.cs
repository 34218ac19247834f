/*
 * Checks the rotation and smoothing helpers in MathX against values worked out by hand. Angles are
 * in degrees, and +z is forward, +y up and +x right. Results are mostly compared by angle or
 * distance with a small tolerance, because the trigonometry rounds.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;

namespace TimberIsles.Engine.Tests.Mathematics;

public class MathXTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 75)]
    [InlineData(20, 200, 10)]
    [InlineData(300, 45, 350)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        // Compares the rotations first, since different angles can describe the same rotation; the
        // lines below then ask for the same angles too.
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(back)) < 0.01f, $"got {back}");
        // Angles come back from 0 up to 360, so a pitch of 300 must not return as -60.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // Roll 90 about z sends +x to +y; then pitch 90 about x sends +y to +z; then yaw 90 about y sends +z to +x.
        var q = MathX.Euler(90, 90, 90);
        // Follows +x through all three turns: to +y, to +z and back to +x. Another order of turns
        // would end on a different axis.
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, v) < 1e-4f, $"got {v}");
    }

    /// <summary>
    /// The second row allows 200 degrees for a turn of 90 and must stop at 90 instead of going past
    /// the target.
    /// </summary>
    [Theory]
    [InlineData(90f, 10f, 10f)]
    [InlineData(90f, 200f, 90f)]
    [InlineData(180f, 7.2f, 7.2f)]
    public void RotateTowardsTurnsAtMostTheGivenAngle(float targetYaw, float maxStep, float expectedAngle)
    {
        var to = MathX.Euler(0, targetYaw, 0);
        var r = MathX.RotateTowards(Quaternion.Identity, to, maxStep);
        Assert.Equal(expectedAngle, MathX.Angle(Quaternion.Identity, r), 2);
    }

    [Fact]
    public void RotateTowardsAnEqualRotationReturnsTheTarget()
    {
        var q = MathX.Euler(10, 20, 30);
        // Exact equality: with no angle left to turn, the target itself must come back, not a
        // nearly equal result.
        Assert.Equal(q, MathX.RotateTowards(q, q, 5));
    }

    /// <summary>
    /// The threshold is 1e-5 and belongs to the zero side, while 2e-5 is already stretched to
    /// length 1.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(1e-6f, 0f)]
    [InlineData(2e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void NormalizeSafeGivesZeroAtOrBelowTheThreshold(float length, float expectedLength)
    {
        var v = MathX.NormalizeSafe(new Vector3(length, 0, 0));
        Assert.Equal(expectedLength, v.Length(), 4);
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershootAndMatchesTheClosedForm()
    {
        // Starts 8 to the side and 3 ahead of the target, with no velocity.
        var pos = new Vector3(0, 15.12f, -10.94f) + new Vector3(8, 0, 3);
        var target = new Vector3(0, 15.12f, -10.94f);
        var v = Vector3.Zero;

        // One step by hand from rest: omega = 10, x = 0.2, k = 1 / (1 + x + 0.48x² + 0.235x³).
        var k = 1f / (1f + 0.2f + 0.48f * 0.04f + 0.235f * 0.008f);
        var e = pos - target;
        // Omega times offset times time step; the velocity term is missing because the motion
        // starts from rest.
        var t = 10f * e * 0.02f;
        // With these numbers k is about 0.819 and e + t is 1.2 e, so about 98.3% of the offset is
        // left after the first step.
        var expected = target + (e + t) * k;
        var first = MathX.SmoothDamp(pos, target, ref v, 0.2f, 0.02f);
        Assert.True(Vector3.Distance(expected, first) < 1e-4f);

        // Goes on with the velocity that the first call left in v; resetting it would start the
        // motion from rest again.
        pos = first;
        var lastDist = Vector3.Distance(pos, target);
        // 200 steps of 0.02 are 4 seconds, twenty times the smoothing time of 0.2.
        for (var i = 0; i < 200; i++)
        {
            pos = MathX.SmoothDamp(pos, target, ref v, 0.2f, 0.02f);
            // Never past the target along the approach direction.
            Assert.True(Vector3.Dot(pos - target, e) >= -1e-5f);
            var d = Vector3.Distance(pos, target);
            // The distance may not grow from one step to the next, which also rules out swinging
            // around the target.
            Assert.True(d <= lastDist + 1e-6f);
            lastDist = d;
        }
        Assert.True(lastDist < 1e-3f);
    }

    [Fact]
    public void LookRotationMapsForwardAndKeepsUpright()
    {
        var q = MathX.LookRotation(new Vector3(-1, 0, 0), Vector3.UnitY);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        // Looking along -x with +y up, the right-hand side is +z; a mirrored rotation would give
        // -z.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q)) < 1e-5f);
    }
}
