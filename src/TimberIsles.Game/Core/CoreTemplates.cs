using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Core;

/// <summary>The objects every scene of the game starts with.</summary>
public static class CoreTemplates
{
    /// <summary>An object that carries one component.</summary>
    public static GameObject Single(string name, Component component)
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        return go;
    }

    /// <summary>The sound manager with its six effects.</summary>
    public static GameObject SoundManagerObject()
    {
        var go = new GameObject("SoundManager");
        var sounds = go.AddComponent<SoundManager>();
        sounds.Chop = go.AddComponent(new AudioSource("Chop"));
        sounds.Button = go.AddComponent(new AudioSource("Button"));
        sounds.Buy = go.AddComponent(new AudioSource("Buy"));
        sounds.Coin = go.AddComponent(new AudioSource("Coin"));
        sounds.NewLandOpen = go.AddComponent(new AudioSource("NewLandOpen"));
        sounds.Pick = go.AddComponent(new AudioSource("Pick"));
        return go;
    }
}
