namespace TimberIsles.Engine.Tweening;

/// <summary>Advances every running tween on game time.</summary>
public sealed class TweenRunner
{
    internal void Update(float dt)
    {
    }
}
