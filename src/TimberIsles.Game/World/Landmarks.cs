/*
 * Builds two scenery objects, a crown and a lighthouse, each as a fresh parent object with its
 * drawn pieces stacked as children from y = 0 upwards. Both builders first pass the parent and an
 * overall size to a shared helper, which adds one box collider and one blocked navigation area.
 * That size is written by hand and not measured from the pieces, so a change to a piece's height
 * or width may need a matching change there. The caller places the returned object.
 */
using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.World;

/// <summary>
/// Landmarks: solid pieces of scenery that make an island worth the trip, the lighthouse of the
/// coral isle and the crown on the last island. Built at the origin, standing on the ground.
/// </summary>
public static class Landmarks
{
    static readonly Material Stone = Material.Of("#B8B2A6");
    static readonly Material DarkStone = Material.Of("#8E887D");
    static readonly Material Gold = Material.Of("#F2C14E");
    static readonly Material Ruby = Material.Of("#D8302F");
    static readonly Material Sapphire = Material.Of("#3F6FD8");
    static readonly Material White = Material.Of("#F4F1EA");
    static readonly Material Red = Material.Of("#D8453A");
    static readonly Material Lamp = Material.Of("#FFE680");
    static readonly Material Door = Material.Of("#6A4020");

    /// <summary>A golden crown on a stone plinth.</summary>
    public static GameObject Crown()
    {
        var go = new GameObject("Crown");
        Solid(go, new Vector3(3.2f, 3.6f, 3.2f));
        Parts.Box(go, "Plinth", DarkStone, new Vector3(0f, 0.3f, 0f), new Vector3(3.2f, 0.6f, 3.2f));
        Parts.Box(go, "Step", Stone, new Vector3(0f, 0.8f, 0f), new Vector3(2.5f, 0.4f, 2.5f));
        Parts.Mesh(go, "Pillar", PrimitiveMesh.Cylinder, Stone, new Vector3(0f, 1.45f, 0f), new Vector3(1.3f, 0.9f, 1.3f));
        Parts.Mesh(go, "Band", PrimitiveMesh.Cylinder, Gold, new Vector3(0f, 2.2f, 0f), new Vector3(2f, 0.6f, 2f));
        // Six points stand 60 degrees apart on a ring of radius 0.85. Their centre height of 2.85
        // less half of 0.7 gives 2.5, the top of the band (2.2 + 0.3).
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3f;
            var at = new Vector3(MathF.Cos(a) * 0.85f, 0f, MathF.Sin(a) * 0.85f);
            Parts.Mesh(go, "Point", PrimitiveMesh.Cone, Gold, at + new Vector3(0f, 2.85f, 0f), new Vector3(0.45f, 0.7f, 0.45f));
            // The ring offset has y = 0, so scaling it by 1.2 moves the gem outwards to radius
            // 1.02, just past the band's radius of 1, without raising it.
            Parts.Mesh(go, "Gem", PrimitiveMesh.Sphere, k % 2 == 0 ? Ruby : Sapphire, at * 1.2f + new Vector3(0f, 2.2f, 0f), new Vector3(0.22f));
        }
        Parts.Mesh(go, "Jewel", PrimitiveMesh.Sphere, Ruby, new Vector3(0f, 3.3f, 0f), new Vector3(0.5f));
        return go;
    }

    /// <summary>A striped lighthouse with its lamp lit.</summary>
    public static GameObject Lighthouse()
    {
        var go = new GameObject("Lighthouse");
        Solid(go, new Vector3(2.6f, 7f, 2.6f));
        Parts.Mesh(go, "Base", PrimitiveMesh.Cylinder, DarkStone, new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 2.6f));
        // Sections are 1.1 high and 1.1 apart, so they meet without overlapping; widths shrink
        // from 1.9 to 1.45.
        for (var k = 0; k < 4; k++)
            Parts.Mesh(go, "Tower" + k, PrimitiveMesh.Cylinder, k % 2 == 0 ? White : Red, new Vector3(0f, 1.1f + k * 1.1f, 0f),
                new Vector3(1.9f - k * 0.15f, 1.1f, 1.9f - k * 0.15f));
        Parts.Mesh(go, "Gallery", PrimitiveMesh.Cylinder, DarkStone, new Vector3(0f, 5.15f, 0f), new Vector3(1.9f, 0.15f, 1.9f));
        Parts.Mesh(go, "Lamp", PrimitiveMesh.Cylinder, Lamp, new Vector3(0f, 5.65f, 0f), new Vector3(1f, 0.85f, 1f));
        Parts.Mesh(go, "Roof", PrimitiveMesh.Cone, Red, new Vector3(0f, 6.45f, 0f), new Vector3(1.4f, 0.8f, 1.4f));
        Parts.Box(go, "Door", Door, new Vector3(0f, 1f, -0.86f), new Vector3(0.6f, 1.1f, 0.1f));
        return go;
    }

    /// <summary>
    /// The box is raised by half its height because the object's origin is at ground level. The
    /// navigation area takes only the X and Z extents.
    /// </summary>
    static void Solid(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        go.AddComponent(NavSurface.Blocked(new Vector2(size.X, size.Z)));
    }
}
