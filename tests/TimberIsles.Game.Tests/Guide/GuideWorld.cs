using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>The shipped world with its guide, and a newcomer who does what the screen says.</summary>
public sealed class GuideWorld
{
    public HeadlessHost Host { get; }
    public WorldScene Scene { get; }
    public MemoryPreferences Prefs { get; }
    public GuideBoard Board => GuideBoard.instance!;
    public Player Vehicle => Player.instance!;

    public GuideWorld(MemoryPreferences? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Scene = new WorldScene(LayoutReader.Shipped());
        Host = new HeadlessHost(Scene, Prefs);
        Host.Step(3);
        Board.Think();
    }

    Vector3 _lastPosition;
    Vector3 _target;
    float _best = float.MaxValue;
    float _stuckFor;
    float _sidestep;
    float _side = 1f;

    /// <summary>
    /// One frame of a player who reads the goal line and follows the pointer: drives at the target,
    /// presses the buy button the workshop's window offers, and backs off sideways when a wall
    /// holds the vehicle.
    /// </summary>
    public void Follow()
    {
        var board = Board;
        var upgrades = board.Workshop?.UpgradesWindow;
        if (board.Goal == GuideGoal.Upgrade && upgrades is { IsOpen: true } && upgrades.UpgradeBanner!.Transform.LocalScale.X > 0.99f)
        {
            Host.SetStick(Vector2.Zero);
            for (var k = 1; k <= 3; k++)
            {
                var level = Prefs.GetInt(upgrades.UpgKeys[k], 1);
                if (UpgradesWindow.GetPrice(level) > Game.Core.UiManager.Coins) continue;
                Host.Tap(Host.Runtime.Ui.GetScreenRect(upgrades.BuyButton[k].GetComponent<RectTransform>()!).Center);
                break;
            }
            Host.Step();
            return;
        }
        if (board.ScreenTarget is { } button)
        {
            Host.SetStick(Vector2.Zero);
            Host.Tap(Host.Runtime.Ui.GetScreenRect(button).Center);
            Host.Step();
            return;
        }
        var stick = Vector2.Zero;
        if (board.HasTarget)
        {
            var p = Vehicle.Transform.Position;
            var to = new Vector2(board.WayPoint.X - p.X, board.WayPoint.Z - p.Z);
            // On the target: circle on the spot, so the saws in front sweep a tree the vehicle sits on.
            stick = to.Length() > 0.6f ? Vector2.Normalize(to) : new Vector2(MathF.Cos(Host.Runtime.Clock.Time * 3f), MathF.Sin(Host.Runtime.Clock.Time * 3f));
            // No headway toward the target for a second: go round whatever holds the vehicle.
            var distance = to.Length();
            if (distance < _best - 0.3f || Vector3.Distance(board.WorldTarget, _target) > 0.5f)
            {
                _best = distance;
                _stuckFor = 0f;
                _target = board.WorldTarget;
            }
            else
            {
                _stuckFor += Host.FrameTime;
            }
            if (_stuckFor > 1f)
            {
                _sidestep = 1.2f;
                _side = -_side;
                _stuckFor = 0f;
                _best = distance;
            }
            if (_sidestep > 0f)
            {
                _sidestep -= Host.FrameTime;
                stick = Vector2.Normalize(new Vector2(-stick.Y, stick.X) * _side - stick * 0.5f);
            }
            _lastPosition = p;
        }
        Host.SetStick(stick);
        Host.Step();
    }
}
