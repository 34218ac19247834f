using System.Numerics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Forest;

/// <summary>What one cut of a coin tree or coin patch has paid so far; shared by its coins.</summary>
public sealed class CoinsDrop
{
    public int catchedCoins;
    public int dropsCount;
    public int rewardPerCoin;
    public int leftReward;

    /// <summary>Every coin caught: no coin holds it any more, so its owner's next cut may use it again.</summary>
    public bool Paid => catchedCoins >= dropsCount;
}

/// <summary>
/// One thrown coin on its way to the vehicle. It stays with its coin object, which goes back to
/// its template once caught and is thrown again by a later cut, callbacks and all.
/// </summary>
public sealed class ThrownCoin : Component
{
    /// <summary>Within this distance of the coin target the coin counts as caught.</summary>
    public const float CatchDistance = 0.5f;
    /// <summary>Homing speed: the tween is re-aimed to last distance / 5 seconds.</summary>
    public const float HomingSpeed = 5f;

    Rigidbody? _body;
    CoinsDrop? _drop;
    Action? _stopFalling, _home;

    public GameObject CurCoin => GameObject;
    public Rigidbody? CurCoinRB => _body ??= GetComponent<Rigidbody>();
    public Tween<Vector3>? CoinTweener;

    /// <summary>Sends the coin, just placed, up and then home to the vehicle's coin target, for <paramref name="drop"/>.</summary>
    internal void Launch(CoinsDrop drop, Transform target)
    {
        _drop = drop;
        // Stopped when it last flew home; a new coin falls until its flight starts.
        if (CurCoinRB is { } body)
        {
            body.IsKinematic = false;
            body.AddImpulse(CoinThrow.Jump);
        }
        CoinTweener = Transform.MoveTo(target.Position, CoinThrow.FlightTime)
            .SetDelay(CoinThrow.FlightDelay)
            .SetRecyclable()
            .OnStart(_stopFalling ??= StopFalling)
            .OnUpdate(_home ??= Home);
    }

    internal void StopFalling()
    {
        if (CurCoinRB != null) CurCoinRB.IsKinematic = true;
    }

    /// <summary>Re-aims at the moving vehicle every update; pays once close enough.</summary>
    internal void Home()
    {
        var target = Player.instance?.CoinsTarget;
        if (target == null || CoinTweener == null || _drop == null) return;
        var p = target.Position;
        var t = Vector3.Distance(CurCoin.Transform.Position, p) / HomingSpeed;
        if (t < CatchDistance / HomingSpeed)
        {
            CoinTweener.Kill();
            CoinTweener = null;
            // Every coin but the last to arrive pays the even share; the last one pays what is left.
            if (_drop.catchedCoins < _drop.dropsCount - 1)
            {
                UiManager.AddCoins(_drop.rewardPerCoin);
                _drop.leftReward -= _drop.rewardPerCoin;
            }
            else
            {
                UiManager.AddCoins(_drop.leftReward);
            }
            _drop.catchedCoins++;
            _drop = null;
            CurCoin.Recycle();
            return;
        }
        CoinTweener.ChangeEndValue(p, t, true);
    }
}

/// <summary>The coins a coin tree or coin patch throws to the vehicle when it is cut.</summary>
public static class CoinThrow
{
    public const int MaxCoins = 4;
    public const float Height = 3.5f;
    public static readonly Vector3 Jump = new(0f, 5f, 0f);
    public const float FlightDelay = 0.3f;
    public const float FlightTime = 0.4f;

    /// <summary>How a reward is split: 1 to 4 coins, each but the last paying the whole-number share.</summary>
    public static void Split(int reward, out int drops, out int perCoin)
    {
        drops = Math.Clamp(reward, 1, MaxCoins);
        perCoin = reward / drops;
    }

    /// <summary>
    /// Throws the coins of one cut from around <paramref name="from"/>; together they pay exactly
    /// <paramref name="reward"/>. The owner's drop of its last cut (<paramref name="last"/>) is used
    /// again once all its coins were caught; the drop used is returned, for the owner to keep.
    /// </summary>
    public static CoinsDrop Throw(Component owner, Template coin, Vector3 from, int reward, CoinsDrop? last = null)
    {
        Split(reward, out var drops, out var perCoin);
        var drop = last is { Paid: true } ? last : new CoinsDrop();
        drop.dropsCount = drops;
        drop.rewardPerCoin = perCoin;
        drop.leftReward = reward;
        drop.catchedCoins = 0;
        var target = Player.instance?.CoinsTarget;
        if (target == null)
        {
            Log.Default.Warning($"{owner} throws no coins: there is no vehicle to catch them");
            return drop;
        }
        for (var i = 0; i < drops; i++)
        {
            var a = GameRandom.Range(0f, 2f * MathF.PI);
            var at = new Vector3(from.X + MathF.Cos(a), from.Y + Height, from.Z + MathF.Sin(a));
            var go = owner.Runtime.Instantiate(coin, at, Quaternion.Identity);
            (go.GetComponent<ThrownCoin>() ?? go.AddComponent(new ThrownCoin())).Launch(drop, target);
        }
        return drop;
    }
}
