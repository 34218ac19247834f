using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Support;

/// <summary>A remote configuration the test makes ready and fills by hand.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    public readonly Dictionary<string, string> Values = new();
    public bool IsReady { get; set; }
    public int Reads { get; private set; }

    public string GetString(string key, string defaultValue)
    {
        Reads++;
        return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }
}
