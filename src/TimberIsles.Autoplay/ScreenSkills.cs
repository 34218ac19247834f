using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;

namespace TimberIsles.Autoplay;

/// <summary>A rewarded video on the screen: the bot lets it play to the end (closing early forfeits the reward).</summary>
public sealed class WatchVideoSkill : BotSkill
{
    RewardedVideoScreen? _screen;
    bool _watching;

    public override string Name => "watch video";

    public bool Watching => _watching;

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(RewardedVideoScreen) };

    public override void Consider(Component component)
    {
        if (component is RewardedVideoScreen s) _screen = s;
    }

    public override bool Screen(BotContext ctx)
    {
        var showing = _screen != null && !_screen.GameObject.IsDestroyed && _screen.IsShowing;
        if (_watching && !showing) ctx.Stats.VideosWatched++;
        _watching = showing;
        if (!showing) return false;
        ctx.Hold();
        return true;
    }
}

/// <summary>Windows that ask for nothing the bot wants: the rating prompt and the money offer are closed with their close buttons.</summary>
public sealed class ClosePromptsSkill : BotSkill
{
    public override string Name => "close prompts";

    public override bool Screen(BotContext ctx)
    {
        var ui = ctx.Here(UiManager.instance);
        if (ui?.RateWindow is { } rate && rate.ActiveInHierarchy)
        {
            ctx.Hold();
            ctx.Tap(ScreenPress.FindButton(rate, ui, nameof(UiManager.CloseRateWindow)));
            return true;
        }
        var ads = ctx.Here(AdsManager.instance);
        if (ads?.MoneyOfferWindow is { } offer && offer.ActiveInHierarchy)
        {
            ctx.Hold();
            ctx.Tap(ScreenPress.FindButton(offer, ads, nameof(AdsManager.CloseMoneyOfferWindow)));
            return true;
        }
        return false;
    }
}
