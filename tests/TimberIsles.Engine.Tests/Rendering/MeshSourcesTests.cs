using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Rendering;

/// <summary>Which clip player and motion bound a mesh follows, from what stands above it.</summary>
public class MeshSourcesTests
{
    // Levels from the mesh's own object up to the root: c a clip player, b a holding motion bound,
    // x a bound that let go. Each expected source is the level it sits on, or -1 for none.
    [Theory]
    [InlineData(new[] { "", "" }, -1, -1)]
    [InlineData(new[] { "", "b" }, -1, 1)]
    [InlineData(new[] { "", "b", "c" }, 2, 1)]
    [InlineData(new[] { "", "c", "b" }, 1, -1)]
    [InlineData(new[] { "", "bc" }, 1, 1)]
    [InlineData(new[] { "", "x", "b" }, -1, 2)]
    [InlineData(new[] { "", "x", "b", "c" }, 3, 2)]
    [InlineData(new[] { "c", "b" }, 0, -1)]
    [InlineData(new[] { "b", "", "c", "c" }, 2, 0)]
    public void AMeshFollowsTheNearestClipAndTheNearestHoldingBoundNotAboveThatClip(string[] levels, int clipAt, int boundAt)
    {
        var host = new HeadlessHost();
        var chain = Chain(levels, out var mesh);
        host.Add(chain[^1]);
        Assert.Same(clipAt < 0 ? null : chain[clipAt].GetComponent<ClipPlayer>(), mesh.ClipSource);
        Assert.Same(boundAt < 0 ? null : chain[boundAt].GetComponent<MotionBound>(), mesh.BoundSource);
    }

    [Fact]
    public void AMeshShownAgainLooksAgainAtWhatStandsAboveItNow()
    {
        var host = new HeadlessHost();
        var chain = Chain(new[] { "", "b", "" }, out var mesh);
        host.Add(chain[^1]);
        var bound = chain[1].GetComponent<MotionBound>();
        Assert.Same(bound, mesh.BoundSource);

        // Hidden, moved under a clip player, and its old bound let go.
        mesh.GameObject.SetActive(false);
        var clipped = new GameObject("clipped");
        var clip = clipped.AddComponent(new ClipPlayer());
        clipped.Transform.SetParent(chain[2].Transform, keepWorldPose: false);
        mesh.Transform.SetParent(clipped.Transform, keepWorldPose: false);
        bound!.Holding = false;
        mesh.GameObject.SetActive(true);
        Assert.Same(clip, mesh.ClipSource);
        Assert.Null(mesh.BoundSource);

        mesh.GameObject.SetActive(false);
        mesh.Transform.SetParent(chain[1].Transform, keepWorldPose: false);
        bound.Holding = true;
        mesh.GameObject.SetActive(true);
        Assert.Null(mesh.ClipSource);
        Assert.Same(bound, mesh.BoundSource);
    }

    static GameObject[] Chain(string[] levels, out MeshRenderer mesh)
    {
        var chain = new GameObject[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            chain[i] = new GameObject($"level {i}");
            if (i > 0) chain[i - 1].Transform.SetParent(chain[i].Transform, keepWorldPose: false);
            foreach (var c in levels[i])
            {
                if (c == 'c') chain[i].AddComponent(new ClipPlayer());
                else chain[i].AddComponent(new MotionBound { Holding = c == 'b' });
            }
        }
        mesh = chain[0].AddComponent(new MeshRenderer());
        return chain;
    }
}
