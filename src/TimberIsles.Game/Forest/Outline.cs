using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Forest;

/// <summary>The respawn countdown marker of one platform of a forest area.</summary>
public sealed class Outline
{
    /// <summary>Hidden except while a countdown runs.</summary>
    public GameObject? OutlineGo;
    /// <summary>Shows the time left.</summary>
    public TextLabel? Text;
}
