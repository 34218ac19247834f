namespace TimberIsles.Game.Services;

/// <summary>Opens the game's listing page (the desktop opens the configured address in the browser).</summary>
public interface IStorePage
{
    void Open();
}

/// <summary>Opening nothing: tests and runs without a configured address.</summary>
public sealed class NoStorePage : IStorePage
{
    public int Opened { get; private set; }
    public void Open() => Opened++;
}
