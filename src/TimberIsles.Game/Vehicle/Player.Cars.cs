using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Vehicle;

/// <summary>The car models: which one is shown, its bonus looks, and the saw power.</summary>
public sealed partial class Player
{
    public const float PowerPerLevel = 0.1f;
    public const float PowerCarFactor = 1.2f;
    /// <summary>Taken off every cut time while the strength bonus runs: any ordinary cut is then instant.</summary>
    public const float StrengthBonusDecrease = 100f;

    /// <summary>Shows the chosen model, restacks the load on it, trims the load to its capacity and carries a running bonus over.</summary>
    public void UpdateCar()
    {
        if (curSkin != null) curSkin.GameObject.SetActive(false);
        else if (CarSkins.Length > 0) CarSkins[0].GameObject.SetActive(false);

        var index = SaveKeys.Prefs.GetInt(SaveKeys.CurSkin, 0);
        // A model number the scene does not have (a damaged save) drives the standard car; the
        // stored number is left for the shop to overwrite.
        if ((uint)index >= (uint)CarSkins.Length) index = 0;
        curSkin = CarSkins[index];
        curSkin.GameObject.SetActive(true);
        curSkinType = (SkinType)index;

        for (var i = 0; i < BackLogs.Length; i++) PlaceSlot(i);

        var capacity = BackpackCapacity();
        if (curBackLogs > capacity)
        {
            // The logs above the new capacity are thrown away; each lowering also shortens curBackLogs.
            // A capacity below 0 (a damaged save's level) empties the back and no more.
            for (var i = curBackLogs - 1; i >= Math.Max(capacity, 0); i--)
            {
                BackLogs[i].SetActive(false);
                var type = BackLogsTypes[i];
                UiManager.AddLog(type, UiManager.LogsCount(type) - 1);
            }
            // Logs still in the air keep the counters above the landed ones, so the lowerings alone
            // would not shorten the landed count: the thrown slots would stay counted as landed.
            curBackLogs = Math.Max(capacity, 0);
        }

        UiManager.instance?.LogsCountUpdate();

        if (BonusesManager.curActiveBonus != BonusTypes.none)
            instance?.OnBonusUpdate(BonusesManager.curActiveBonus, true);
    }

    /// <summary>Shows or removes a timed bonus on the model in use.</summary>
    public void OnBonusUpdate(BonusTypes bonusType, bool enableDisable)
    {
        var skin = curSkin;
        if (skin == null) return;
        switch (bonusType)
        {
            case BonusTypes.magnet:
                skin.MagnetGO?.SetActive(enableDisable);
                break;
            case BonusTypes.strength:
                var blade = enableDisable ? skin.bonusSaw : skin.standardSaw;
                foreach (var saw in skin.Saws) blade.ApplyTo(saw);
                break;
            case BonusTypes.size:
                skin.StandardSawsParent?.SetActive(!enableDisable);
                skin.BigSawsParent?.SetActive(enableDisable);
                break;
        }
    }

    /// <summary>The saw power in seconds: 0.1 per power level above 1 (20 % more on the power car), 100 with the strength bonus.</summary>
    public override float CutTimeDecrease()
    {
        if (BonusesManager.curActiveBonus == BonusTypes.strength) return StrengthBonusDecrease;
        var level = SaveKeys.Prefs.GetInt(SaveKeys.PowerLevel, SaveKeys.DefaultLevel);
        var factor = curSkinType == SkinType.Power ? PowerCarFactor : 1f;
        return (level - 1) * PowerPerLevel * factor;
    }
}
