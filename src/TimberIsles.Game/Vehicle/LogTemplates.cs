using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Vehicle;

/// <summary>Dropped logs of the six types, as templates (hay patches and the start scene copy them).</summary>
public static class LogTemplates
{
    static readonly Template[] Templates = BuildTemplates();

    /// <summary>The template of a dropped log of <paramref name="type"/> (1..6).</summary>
    public static Template For(int type) => Templates[type - 1];

    /// <summary>
    /// A log: a dynamic body with a solid box around its shape (centred on the object, so place it
    /// half its girth above the ground), not collectable until its delay runs out. The object
    /// itself keeps unit scale so the flight can shrink it.
    /// </summary>
    public static GameObject Build(int type)
    {
        var shape = Looks.LogShape(type);
        var go = new GameObject("DroppedLog-" + type) { Tag = DroppedLog.TakenTag };
        var log = go.AddComponent<DroppedLog>();
        log.LogType = type;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Lying along x: the shape's length is its y size, its girth its x size.
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(shape.Scale.Y, shape.Scale.X, shape.Scale.Z);
        collider.Layer = PhysicsLayers.Logs;
        Parts.AlongX(go, "Mesh", shape, Looks.LogMaterial(type), Vector3.Zero);
        return go;
    }

    /// <summary>Height of the object's centre when the log lies on flat ground.</summary>
    public static float RestHeight(int type) => Looks.LogShape(type).Scale.X / 2f;

    static Template[] BuildTemplates()
    {
        var templates = new Template[6];
        for (var t = 1; t <= 6; t++)
        {
            var type = t;
            templates[t - 1] = new Template("DroppedLog-" + type, () => Build(type));
        }
        return templates;
    }
}
