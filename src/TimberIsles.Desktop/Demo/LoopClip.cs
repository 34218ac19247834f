using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Desktop.Demo;

/// <summary>Starts a looping clip of a given length on the object's clip player whenever the object comes on.</summary>
public sealed class LoopClip : Component
{
    public string Clip { get; init; } = "";
    public float Length { get; init; } = 1f;

    protected override void OnActivated()
    {
        var player = GetComponent<ClipPlayer>();
        if (player == null) return;
        player.Loop = true;
        player.Play(Clip, Length);
    }
}
