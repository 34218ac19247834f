namespace TimberIsles.Game.Bonuses;

/// <summary>The bonus kinds; <see cref="none"/> means no timed bonus runs.</summary>
public enum BonusTypes
{
    magnet = 0,
    strength = 1,
    size = 2,
    moneyChest = 3,
    treesRefresh = 4,
    sawmillBonus = 5,
    none = 6,
}
