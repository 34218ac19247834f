using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Ads;

/// <summary>The parts of the game the money offer's payout reaches.</summary>
public interface IMoneyOfferEconomy
{
    /// <summary>A component of the player vehicle's object, which runs the payout (so disabling the ad front cannot cut it short); null before the vehicle registers.</summary>
    Component? PayoutOwner { get; }

    /// <summary>Every sawmill in array order, open or not (the income estimate counts the active ones).</summary>
    IReadOnlyList<Component?> Sawmills { get; }

    /// <summary>Adds to the coin balance through its setter.</summary>
    void AddCoins(int amount);
}
