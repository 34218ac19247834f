namespace TimberIsles.Engine;

/// <summary>Engine-wide constants.</summary>
public static class EngineInfo
{
    /// <summary>Fixed physics step in seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;
}
