using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Robots;

/// <summary>
/// The robot's look in motion: while its "Ride" parameter is on, the legs swing, the body bobs and
/// the antenna nods; they settle back when it stops. The blade spins while the saw is in a tree.
/// Nothing here feeds back into the robot's rules, but the logs on its back ride the body's bob, and
/// where they are when they leave it is part of play: a game without a picture bobs the body alone.
/// </summary>
public sealed class RobotWalk : Component
{
    public const float StepsPerSecond = 2.6f;
    public const float LegSwingDegrees = 32f;
    public const float BobHeight = 0.035f;
    public const float SettleRate = 8f;
    public const float BladeDegreesPerSecond = 900f;

    public Robot? Robot;
    public Transform? Body;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? Antenna;
    public Transform? Blade;

    float _phase;
    float _amount;
    Vector3 _bodyRest;
    bool _restTaken;
    float _bladeAngle;

    /// <summary>0 standing still to 1 in full stride.</summary>
    public float Stride => _amount;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || Robot == null) return;
        var riding = Robot.Anim != null && Robot.Anim.GetBool(Robot.RideParameter);
        _amount = MathX.MoveTowards(_amount, riding ? 1f : 0f, SettleRate * dt);
        _phase = _amount > 0f ? _phase + dt * StepsPerSecond * MathF.PI : 0f;
        var pictured = Runtime.DrawsPicture;
        if (pictured)
        {
            var swing = MathF.Sin(_phase) * LegSwingDegrees * _amount;
            if (LegL != null) LegL.LocalRotation = MathX.Euler(swing, 0f, 0f);
            if (LegR != null) LegR.LocalRotation = MathX.Euler(-swing, 0f, 0f);
            if (Antenna != null) Antenna.LocalRotation = MathX.Euler(MathF.Sin(_phase * 2f) * 12f * _amount, 0f, 0f);
        }
        if (Body != null)
        {
            if (!_restTaken)
            {
                _bodyRest = Body.LocalPosition;
                _restTaken = true;
            }
            Body.LocalPosition = _bodyRest + new Vector3(0f, MathF.Abs(MathF.Sin(_phase)) * BobHeight * _amount, 0f);
        }
        if (pictured && Blade != null && Robot.SpeedWhileCutting != -1f)
        {
            _bladeAngle = (_bladeAngle + BladeDegreesPerSecond * dt) % 360f;
            Blade.LocalRotation = MathX.Euler(_bladeAngle, 0f, 0f);
        }
    }
}
