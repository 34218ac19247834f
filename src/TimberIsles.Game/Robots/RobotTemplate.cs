using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Robots;

/// <summary>
/// A robot worker: a small teal porter that holds a circular saw out in front and carries its logs
/// in a basket on its back, three to a layer. The object's origin is the saw, so that walking to a
/// tree's centre puts the blade in the trunk and the body just behind it.
/// </summary>
public static class RobotTemplate
{
    /// <summary>The robot is modelled a little small and drawn at this scale (about the vehicle's height).</summary>
    public const float RobotScale = 1.3f;
    /// <summary>
    /// World radius around the saw: it reaches the trunk of the tree being cut (and a bale falling
    /// from a patch) without sweeping up logs the robot merely walks past.
    /// </summary>
    public const float PickupRadius = 0.7f;
    /// <summary>How far the body stands behind the saw.</summary>
    public const float BodyBehindSaw = 0.55f;
    public const float SawHeight = 0.45f;
    public const float SawDiameter = 0.42f;
    /// <summary>Back places are drawn at this fraction of a dropped log's size.</summary>
    public const float BackLogScale = 0.3f;
    public const float LayerHeight = Robot.LabelLayerHeight;
    public const float LogSpacing = 0.155f;
    public const float TurnDegreesPerSecond = 540f;
    /// <summary>How far from the saw (in the robot's units) any of its parts or carried logs ever gets.</summary>
    public const float MotionRadius = 2.5f;
    /// <summary>Centre of the basket behind the torso, in the body's space.</summary>
    const float BasketZ = -0.36f;

    static readonly Material Shell = Material.Of("#3FB8AF");
    static readonly Material ShellDark = Material.Of("#2A8C85");
    static readonly Material Joint = Material.Of("#4A525A");
    static readonly Material Visor = Material.Of("#1E2A38");
    static readonly Material Eye = Material.Of("#8FF7FF");
    static readonly Material Tip = Material.Of("#FF6B5A");
    static readonly Material Basket = Material.Of("#8A6A3F");

    /// <summary>Builds a robot of <paramref name="garage"/>, standing at <paramref name="position"/> and facing along <paramref name="yawDegrees"/>.</summary>
    public static Robot Build(RobotsGarage garage, Vector3 position, float yawDegrees = 0f)
    {
        var go = new GameObject("Robot-" + garage.RobotsGarageInd);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(0f, yawDegrees, 0f);
        go.Transform.LocalScale = new Vector3(RobotScale);
        Parts.Shadow(go, Vector3.Zero, 0.9f);
        // Legs, arms, the blade and the logs on its back all stay within reach of the saw.
        go.AddComponent(new MotionBound { Radius = MotionRadius });

        // Moved by its agent only; a body is what lets its volumes meet logs and trees.
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = Robot.SpeedPerLevel;
        agent.Acceleration = 1f;
        agent.AngularSpeed = TurnDegreesPerSecond;
        agent.StoppingDistance = 0f;
        var pickup = go.AddComponent<SphereCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = PickupRadius / RobotScale;
        pickup.Center = new Vector3(0f, 0.4f, 0f);

        var robot = go.AddComponent<Robot>();
        robot.Anim = go.AddComponent<Animator>();
        robot.GarageCs = garage;
        garage.RobotCs = robot;

        var bodyGo = Parts.Child(go, "Body", new Vector3(0f, 0f, -BodyBehindSaw));
        var walk = go.AddComponent<RobotWalk>();
        walk.Robot = robot;
        walk.Body = bodyGo.Transform;
        walk.LegL = Leg(bodyGo, "LegL", -0.13f);
        walk.LegR = Leg(bodyGo, "LegR", 0.13f);
        Torso(bodyGo);
        walk.Antenna = Head(bodyGo);
        Arms(bodyGo);
        walk.Blade = Saw(go, robot);
        Back(bodyGo, robot, garage.LogsType);
        return robot;
    }

    // A leg hangs from its hip, so turning the hip swings it.
    static Transform Leg(GameObject body, string name, float x)
    {
        var hip = Parts.Child(body, name, new Vector3(x, 0.34f, 0f));
        Parts.Box(hip, "Thigh", Joint, new Vector3(0f, -0.13f, 0f), new Vector3(0.11f, 0.26f, 0.12f));
        Parts.Box(hip, "Foot", ShellDark, new Vector3(0f, -0.3f, 0.04f), new Vector3(0.15f, 0.08f, 0.22f));
        return hip.Transform;
    }

    static void Torso(GameObject body)
    {
        Parts.Box(body, "Hips", Joint, new Vector3(0f, 0.36f, 0f), new Vector3(0.36f, 0.08f, 0.24f));
        Parts.Box(body, "Torso", Shell, new Vector3(0f, 0.55f, 0f), new Vector3(0.46f, 0.34f, 0.32f));
        Parts.Box(body, "Chest", ShellDark, new Vector3(0f, 0.57f, 0.165f), new Vector3(0.26f, 0.14f, 0.02f));
        Parts.Box(body, "Neck", Joint, new Vector3(0f, 0.75f, 0f), new Vector3(0.12f, 0.06f, 0.12f));
    }

    static Transform Head(GameObject body)
    {
        var head = Parts.Child(body, "Head", new Vector3(0f, 0.88f, 0.02f));
        Parts.Box(head, "Skull", Shell, Vector3.Zero, new Vector3(0.34f, 0.22f, 0.28f));
        Parts.Box(head, "Visor", Visor, new Vector3(0f, 0.01f, 0.141f), new Vector3(0.28f, 0.11f, 0.01f));
        Parts.Box(head, "EyeL", Eye, new Vector3(-0.07f, 0.01f, 0.148f), new Vector3(0.05f, 0.04f, 0.01f));
        Parts.Box(head, "EyeR", Eye, new Vector3(0.07f, 0.01f, 0.148f), new Vector3(0.05f, 0.04f, 0.01f));
        var antenna = Parts.Child(head, "Antenna", new Vector3(0.09f, 0.11f, -0.05f));
        Parts.Mesh(antenna, "Rod", PrimitiveMesh.Cylinder, Joint, new Vector3(0f, 0.08f, 0f), new Vector3(0.02f, 0.16f, 0.02f));
        Parts.Mesh(antenna, "Tip", PrimitiveMesh.Sphere, Tip, new Vector3(0f, 0.17f, 0f), new Vector3(0.05f, 0.05f, 0.05f));
        return antenna.Transform;
    }

    // Both arms reach forward to the saw's handle.
    static void Arms(GameObject body)
    {
        var reach = MathX.Euler(-60f, 0f, 0f);
        Parts.Mesh(body, "ArmL", PrimitiveMesh.Box, Joint, new Vector3(-0.27f, 0.57f, 0.17f), new Vector3(0.08f, 0.4f, 0.08f), reach);
        Parts.Mesh(body, "ArmR", PrimitiveMesh.Box, Joint, new Vector3(0.27f, 0.57f, 0.17f), new Vector3(0.08f, 0.4f, 0.08f), reach);
        Parts.Box(body, "Handle", ShellDark, new Vector3(0f, 0.47f, 0.36f), new Vector3(0.5f, 0.06f, 0.06f));
    }

    /// <summary>The saw at the object's origin: its own kinematic body, so what it touches is the trees' business, not the pickup's.</summary>
    static Transform Saw(GameObject robotGo, Robot robot)
    {
        var saw = Parts.Child(robotGo, "Saw", new Vector3(0f, SawHeight, 0f));
        saw.Tag = Saws.SawTag;
        var body = saw.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = saw.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(0.2f, SawDiameter, SawDiameter);
        saw.AddComponent<Saws>().CuttingMachine = robot;
        Parts.Box(saw, "Guard", ShellDark, new Vector3(0f, SawDiameter * 0.42f, -0.06f), new Vector3(0.08f, 0.06f, SawDiameter * 0.7f));
        var blade = Parts.Child(saw, "Blade");
        Parts.Mesh(blade, "Disc", PrimitiveMesh.Cylinder, Looks.Steel, Vector3.Zero, new Vector3(SawDiameter, 0.03f, SawDiameter), Looks.AlongX);
        Parts.Mesh(blade, "Hub", PrimitiveMesh.Cylinder, Looks.DarkSteel, Vector3.Zero, new Vector3(0.09f, 0.06f, 0.09f), Looks.AlongX);
        Parts.Box(blade, "Tooth", Looks.DarkSteel, new Vector3(0f, SawDiameter * 0.46f, 0f), new Vector3(0.035f, 0.05f, 0.05f));
        return blade.Transform;
    }

    /// <summary>The basket with its ten log places (three to a layer, bottom up) and the load label above them.</summary>
    static void Back(GameObject body, Robot robot, int logType)
    {
        // Placed so that the label's spot (z −0.63 of the back) lies over the basket behind the torso.
        var back = Parts.Child(body, "Back", new Vector3(0f, 0.4f, BasketZ - Robot.LabelZ));
        var z = Robot.LabelZ;
        Parts.Box(back, "Floor", Basket, new Vector3(0f, -0.015f, z), new Vector3(0.5f, 0.03f, 0.5f));
        Parts.Box(back, "PostFront", Basket, new Vector3(0f, 0.15f, z + 0.25f), new Vector3(0.5f, 0.3f, 0.03f));
        Parts.Box(back, "PostBack", Basket, new Vector3(0f, 0.15f, z - 0.25f), new Vector3(0.5f, 0.3f, 0.03f));
        Parts.Box(back, "StrapL", Joint, new Vector3(-0.2f, 0.12f, z + 0.32f), new Vector3(0.04f, 0.22f, 0.14f));
        Parts.Box(back, "StrapR", Joint, new Vector3(0.2f, 0.12f, z + 0.32f), new Vector3(0.04f, 0.22f, 0.14f));

        var shape = Looks.LogShape(logType);
        robot.BackLogs = new GameObject[Robot.BackCapacity];
        for (var i = 0; i < robot.BackLogs.Length; i++)
        {
            var slot = Parts.Child(back, "BackLog" + i, BackPlace(i));
            slot.Transform.LocalScale = new Vector3(BackLogScale);
            Parts.AlongX(slot, "Mesh", shape, Looks.LogMaterial(logType), Vector3.Zero);
            slot.SetActive(false);
            robot.BackLogs[i] = slot;
        }

        var counter = Parts.Child(back, "TrunksCounter", new Vector3(0f, Robot.LabelHeight(0), z));
        var label = counter.AddComponent<TextLabel>();
        label.Size = 0.42f;
        label.Color = Color.White;
        label.Priority = LabelPriority.Robot;
        robot.TrunksCounter = counter.Transform;
        robot.BackCounter = label;
    }

    /// <summary>Place i of the basket: layers of three across the back, each a layer height above the last.</summary>
    public static Vector3 BackPlace(int i)
    {
        var layer = i / Robot.LogsPerLayer;
        var column = i % Robot.LogsPerLayer - 1;
        return new Vector3(0f, LayerHeight * 0.5f + LayerHeight * layer, Robot.LabelZ + column * LogSpacing);
    }
}
