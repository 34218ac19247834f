namespace TimberIsles.Autoplay;

/// <summary>The skills the bot plays with, in the order their screens are answered.</summary>
public static class AutoplaySkills
{
    public static IEnumerable<BotSkill> All()
    {
        yield return new WatchVideoSkill();
        yield return new ClosePromptsSkill();
        yield return new BonusSkill();
        yield return new VehicleShopSkill();
        yield return new BuildFrameSkill();
        yield return new SawmillSkill();
        yield return new GarageSkill();
        yield return new BuildSitesSkill();
        yield return new CollectLogsSkill();
        yield return new CutTreesSkill();
    }
}
