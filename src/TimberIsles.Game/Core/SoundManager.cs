using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Core;

/// <summary>
/// The six sound effects, each played only while the sound setting is on. The first one created
/// serves the whole run; a copy brought by a reloaded scene removes itself.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    /// <summary>Forgets the last game's sound front (before a game is built).</summary>
    public static void ResetStatics() => instance = null;

    public AudioSource? Chop;
    public AudioSource? Button;
    public AudioSource? Buy;
    public AudioSource? Coin;
    public AudioSource? NewLandOpen;
    public AudioSource? Pick;

    protected override void OnCreated()
    {
        if (instance == null) instance = this;
        else GameObject.Destroy();
        GameObject.SurvivesSceneLoad = true;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ChopSound() => PlayIfOn(Chop);
    public void ButtonSound() => PlayIfOn(Button);
    public void BuySound() => PlayIfOn(Buy);
    public void CoinSound() => PlayIfOn(Coin);
    public void NewLandOpenSound() => PlayIfOn(NewLandOpen);
    public void PickSound() => PlayIfOn(Pick);

    static void PlayIfOn(AudioSource? source)
    {
        if (SaveKeys.Prefs.GetInt(SaveKeys.Sound, SaveKeys.DefaultSound) == 1) source?.Play();
    }
}
