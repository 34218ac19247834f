using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Vehicle;

/// <summary>
/// The player's vehicle: drives on the joystick, turns toward it, pulls the camera along and keeps
/// the load label above its logs. The load is in Player.Backpack.cs, the car models in Player.Cars.cs.
/// </summary>
public sealed partial class Player : CuttingMachine
{
    public enum SkinType
    {
        Standrt = 0,
        Speed = 1,
        Capacity = 2,
        Power = 3,
        ExtraSaw = 4,
    }

    public delegate void OnMoveCompleteDelegate();

    public const string PlayerTag = "Player";
    public const float BaseSpeed = 4f;
    public const float SpeedPerLevel = 0.1f;
    public const float SpeedCarFactor = 1.15f;
    /// <summary>A stick pushed this far or less turns the vehicle on the spot.</summary>
    public const float MoveThreshold = 0.3f;
    public const float TurnDegreesPerSecond = 360f;
    public const float CameraHeight = 15.12f;
    public const float CameraBehind = 10.94f;
    public const float CameraSmoothTime = 0.2f;
    public const float CounterLabelZ = -0.8449998f;
    public const float CounterLabelLift = 0.2f;

    public static Player? instance;

    /// <summary>Forgets the last game's vehicle (before a game is built).</summary>
    public static void ResetStatics() => instance = null;

    public DynamicJoystick? DJ;
    /// <summary>The stick direction in the ground plane: (horizontal, 0, vertical).</summary>
    public Vector3 MoveDir;
    /// <summary>World units per second, recomputed every physics step while the stick is off centre.</summary>
    public float Speed = BaseSpeed;
    public Rigidbody? RB;
    public Transform? cameraTr;
    public Vector3 cameraVelocity;
    public GameObject[] BackLogs = Array.Empty<GameObject>();
    public int[] BackLogsTypes = new int[170];
    /// <summary>The point on the vehicle that flying coins head for.</summary>
    public Transform? CoinsTarget;
    public Material[] TrunkMats = Array.Empty<Material>();
    public MeshShape[] TrunkMeshes = Array.Empty<MeshShape>();
    public int curBackLogs;
    /// <summary>Holder of the load label (the interface's back counter).</summary>
    public Transform? TrunksCounter;
    public CarSkin[] CarSkins = Array.Empty<CarSkin>();
    public CarSkin? curSkin;
    public SkinType curSkinType;

    public Player() => isPlayer = true;

    protected override void OnFirstFrame()
    {
        instance = this;
        RB = GetComponent<Rigidbody>();
        SpeedWhileCutting = -1f;
        LayOutLoad();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        var stick = DJ != null ? DJ.Direction : Vector2.Zero;
        MoveDir = new Vector3(stick.X, 0f, stick.Y);
        if (MoveDir.LengthSquared() < 1e-10f) curSkin?.Anim?.SetBool("Ride", false);
        // The label over the load only shows: a game without a picture leaves it where it is.
        if (Runtime.DrawsPicture) PlaceCounterLabel();
    }

    void PlaceCounterLabel()
    {
        if (TrunksCounter == null) return;
        var camera = Runtime.Rendering.MainCamera?.Transform ?? cameraTr;
        if (camera != null) TrunksCounter.LookAt(camera.Position, Vector3.UnitY);
        TrunksCounter.LocalPosition = new Vector3(0f, CounterLabelHeight(), CounterLabelZ);
    }

    /// <summary>The label rises smoothly with the load (a fractional row, unlike the slots).</summary>
    public float CounterLabelHeight()
    {
        if (curSkin == null) return CounterLabelLift;
        return curSkin.StartLogPos.Y + curSkin.yOffset * (Math.Max(curBackLogs - 1, 0) / (float)curSkin.LogsCountInARow) + CounterLabelLift;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        var body = RB;
        var position = body != null ? body.Position : Transform.Position;
        if (cameraTr != null)
        {
            // The player's camera distance stretches the driving rules' offset (100 % keeps it exactly).
            var k = PlayerSettings.Current.CameraDistance / 100f;
            var target = new Vector3(position.X, CameraHeight * k, position.Z - CameraBehind * k);
            cameraTr.Position = MathX.SmoothDamp(cameraTr.Position, target, ref cameraVelocity, CameraSmoothTime, dt);
        }
        if (MoveDir.LengthSquared() >= 1e-10f)
        {
            var level = SaveKeys.Prefs.GetInt(SaveKeys.SpeedLevel, SaveKeys.DefaultLevel);
            Speed = (BaseSpeed + SpeedPerLevel * (level - 1)) * (curSkinType == SkinType.Speed ? SpeedCarFactor : 1f);
            if (SpeedWhileCutting != -1f) Speed = SpeedWhileCutting;
            var push = MoveDir.Length();
            // Beyond the threshold the distance does not depend on how far the stick is pushed.
            if (push > MoveThreshold) position += MathX.NormalizeSafe(MoveDir) * dt * Speed;
            var facing = MathX.LookRotation(MoveDir, Vector3.UnitY);
            var rotation = MathX.RotateTowards(body != null ? body.Rotation : Transform.Rotation, facing, TurnDegreesPerSecond * dt);
            if (body != null) body.SetPositionAndRotation(position, rotation);
            else Transform.SetPositionAndRotation(position, rotation);
            var anim = curSkin?.Anim;
            if (anim != null)
            {
                anim.SetFloat("RideSpeed", push + (level - 1) * 0.1f * 0.5f);
                anim.SetBool("Ride", true);
            }
        }
        // Collisions must never leave the vehicle drifting.
        if (body != null) body.Velocity = Vector3.Zero;
    }
}
