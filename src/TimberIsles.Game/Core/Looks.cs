using System.Numerics;
using TimberIsles.Engine.Rendering;

namespace TimberIsles.Game.Core;

/// <summary>The colours and shapes of the start scene: log types, ground, water and the car parts.</summary>
public static class Looks
{
    public static readonly Material Grass = Material.Of("#6DBE45");
    public static readonly Material GrassEdge = Material.Of("#8A6A3F");
    public static readonly Material Water = Material.Of("#3E8FD0");
    public static readonly Material Tyre = Material.Of("#2B2B2E");
    public static readonly Material Rim = Material.Of("#B9BEC4");
    public static readonly Material Steel = Material.Of("#C9D1D9");
    public static readonly Material DarkSteel = Material.Of("#6B737C");
    public static readonly Material Glass = Material.Of("#9ED8F0");
    public static readonly Material LoadBed = Material.Of("#5A4632");
    public static readonly Material MagnetRed = Material.Of("#D8302F");
    public static readonly Material MagnetTip = Material.Of("#E6E6E6");
    public static readonly Material Headlight = Material.Of("#FFF4B0");

    /// <summary>Log looks, element t − 1 for type t: oak, birch, pine, hay, wheat hay, mahogany.</summary>
    public static readonly Material[] LogMaterials =
    {
        Material.Of("#8B5A2B"),
        Material.Of("#EEEAE0"),
        Material.Of("#B5523B"),
        Material.Of("#E8C547"),
        Material.Of("#B3BF4E"),
        Material.Of("#4A1F14"),
    };

    /// <summary>
    /// Log shapes, drawn on a child turned so that the shape's long axis runs along x: trunks are
    /// cylinders of different girth, type 4 a long square bale, type 5 a rolled bale.
    /// </summary>
    public static readonly MeshShape[] LogShapes =
    {
        new(PrimitiveMesh.Cylinder, new Vector3(0.42f, 1.9f, 0.42f)),
        new(PrimitiveMesh.Cylinder, new Vector3(0.36f, 1.9f, 0.36f)),
        new(PrimitiveMesh.Cylinder, new Vector3(0.40f, 2.0f, 0.40f)),
        new(PrimitiveMesh.Box, new Vector3(0.46f, 1.5f, 0.46f)),
        new(PrimitiveMesh.Cylinder, new Vector3(0.5f, 1.2f, 0.5f)),
        new(PrimitiveMesh.Cylinder, new Vector3(0.45f, 1.9f, 0.45f)),
    };

    /// <summary>Turns a child's y axis (the primitives' long axis) onto x.</summary>
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    public static Material LogMaterial(int type) => LogMaterials[type - 1];
    public static MeshShape LogShape(int type) => LogShapes[type - 1];
}
