using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Land;

// Collecting the coin pile into the balance.
public sealed partial class Sawmill
{
    public const float CoinToPileTime = 0.35f;
    public const float CoinToIconTime = 0.1f;
    public const float CoinGroupDelay = 0.03f;
    /// <summary>How far in front of the camera the coin icon is placed in the world.</summary>
    public const float IconDepth = 5f;

    int _collectRemaining;
    int _collectExtra;

    /// <summary>
    /// The vehicle on the coin pile: the coin objects fly to the coin icon, oldest first, and are
    /// added to the balance one by one; the coins without an object follow at once with the last.
    /// </summary>
    public void GetCoins()
    {
        if (CoinsInStorageCount < 1 || !CanTakeMoney) return;
        CanTakeMoney = false;
        if (CoinsParent == null || CoinsParent.ChildCount == 0 || CoinsInStorage.Count == 0)
        {
            CheckExtraCoins(0, CoinsInStorageCount);
            return;
        }
        var n = CoinsInStorage.Count;
        Effects.Raise(this, Effects.Sparkle, CoinsParent.Position + new Vector3(0f, 0.6f, 0f));
        _collectRemaining = n;
        _collectExtra = CoinsInStorageCount - n;
        var icon = IconPoint();
        var halfway = icon + 0.2f * (CoinsInStorage[0].Transform.Position - icon);
        var groupSize = n / 20 + 1;
        for (var k = n - 1; k >= 0; k--)
        {
            var coin = _pile[k];
            CoinsInStorage.RemoveAt(k);
            _pile.RemoveAt(k);
            coin.Go.Transform.MoveTo(halfway, CoinToPileTime).SetEase(Ease.InOutQuad).SetDelay(k / groupSize * CoinGroupDelay)
                .SetRecyclable().OnComplete(coin.Halfway);
        }
    }

    void CoinArrived(PileCoin coin)
    {
        UiManager.AddCoins(1);
        CoinsInStorageCount -= 1;
        _collectRemaining -= 1;
        PutAway(coin);
        CheckExtraCoins(_collectRemaining, _collectExtra);
        SoundManager.instance?.CoinSound();
    }

    /// <summary>Ends a collection once no coin is still flying: the coins without an object are added at once.</summary>
    public void CheckExtraCoins(int curCoinsInStorage, int removeCoinsCount)
    {
        if (curCoinsInStorage > 0) return;
        UiManager.AddCoins(removeCoinsCount);
        CoinsInStorageCount -= removeCoinsCount;
        CanTakeMoney = true;
    }

    /// <summary>The world point in front of the camera where the screen's coin icon appears.</summary>
    Vector3 IconPoint()
    {
        var camera = Runtime.Rendering.MainCamera;
        var icon = UiManager.instance?.CoinsIcon;
        if (camera == null || icon == null || !icon.IsActiveAndEnabled) return Transform.Position + new Vector3(0f, IconDepth, 0f);
        var screen = Runtime.Ui.GetScreenRect(icon).Center;
        return CameraProjection.ScreenToWorld(camera, Runtime.Input.ScreenSize, screen, IconDepth);
    }
}
