namespace TimberIsles.Game.Services;

/// <summary>The analytics service's remote configuration: ready once fetched, values read as text.</summary>
public interface IRemoteConfig
{
    bool IsReady { get; }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> while the key is absent.</summary>
    string GetString(string key, string defaultValue);
}

/// <summary>A configuration that never becomes ready (no analytics service reachable).</summary>
public sealed class NeverReadyRemoteConfig : IRemoteConfig
{
    public bool IsReady => false;
    public string GetString(string key, string defaultValue) => defaultValue;
}
