namespace TimberIsles.Game.Services;

/// <summary>A short physical feedback pulse (a camera shake on the desktop).</summary>
public interface IHaptics
{
    void LightImpact();
}

public sealed class NoHaptics : IHaptics
{
    public int Pulses { get; private set; }
    public void LightImpact() => Pulses++;
}
