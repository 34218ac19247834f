/*
 * Checks the offset matrices that ClipMotion.TryGetOffset gives for named clips, sampled by
 * progress from 0 at the start to 1 at the end.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;

namespace TimberIsles.Desktop.Tests.Rendering;

public class ClipMotionTests
{
    static void NearIdentity(Matrix4x4 m, string what)
    {
        // Adds up absolute differences so that errors of opposite sign cannot cancel out.
        var d = m - Matrix4x4.Identity;
        var err = MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23) +
                  MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43);
        Assert.True(err < 1e-4f, $"{what} is not at rest: {m}");
    }

    [Theory]
    [InlineData("punch")]
    [InlineData("spin")]
    [InlineData("bob")]
    public void LoopingClipsStartAndEndAtRestSoThatALoopDoesNotJump(string clip)
    {
        Assert.True(ClipMotion.TryGetOffset(clip, 0f, out var start));
        Assert.True(ClipMotion.TryGetOffset(clip, 1f, out var end));
        NearIdentity(start, clip + " at 0");
        NearIdentity(end, clip + " at 1");
        // Without a sample in between, a clip that never moved would pass as well.
        Assert.True(ClipMotion.TryGetOffset(clip, 0.3f, out var middle));
        Assert.NotEqual(Matrix4x4.Identity, middle);
    }

    [Fact]
    public void GrowStartsFromNothingAndEndsAtFullSize()
    {
        Assert.True(ClipMotion.TryGetOffset("grow", 0f, out var start));
        // M11 is the scale along x, so 0 means that the object has no width yet.
        Assert.Equal(0f, start.M11, 5);
        Assert.True(ClipMotion.TryGetOffset("grow", 1f, out var end));
        NearIdentity(end, "grow at 1");
    }

    [Fact]
    public void UnknownClipsMoveNothing()
    {
        // An unknown name returns false but still sets the identity matrix, so applying the result
        // changes nothing; a null name is allowed too.
        Assert.False(ClipMotion.TryGetOffset("coin burst", 0.5f, out var m));
        Assert.Equal(Matrix4x4.Identity, m);
        Assert.False(ClipMotion.TryGetOffset(null, 0.5f, out _));
    }
}
