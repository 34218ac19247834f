using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Bonuses;

/// <summary>
/// The bonus pickups, one template per kind (index = kind, 0 to 5): a light crate in the kind's
/// colour with a gold band and its emblem on top, bobbing. A small solid ball carries it; a wider
/// trigger around it is where the vehicle takes it.
/// </summary>
public static class BonusTemplates
{
    /// <summary>Light enough that the throw of 200 clears the vehicle's back and lands it four to five units away.</summary>
    public const float Mass = 0.5f;
    public const float BodyRadius = 0.42f;
    public const float TouchRadius = 0.7f;
    /// <summary>How much larger than modelled (a crate 0.6 across) the crate and its emblem are drawn.</summary>
    public const float LookScale = 1.4f;
    public const string BobClip = "bob";

    static readonly Material Band = Material.Of("#F2C14E");
    static readonly Material White = Material.Of("#F4F4F4");
    static readonly Material Steel = Material.Of("#C9D1D9");
    static readonly Material DarkSteel = Material.Of("#6B737C");
    static readonly Material Red = Material.Of("#D8302F");
    static readonly Material Yellow = Material.Of("#FFD23F");
    static readonly Material Wood = Material.Of("#8A5A30");
    static readonly Material Gold = Material.Of("#F6C431");
    static readonly Material Leaves = Material.Of("#3FA34D");
    static readonly Material Green = Material.Of("#4CC15A");

    /// <summary>The crate colour of each kind, element k for kind k.</summary>
    static readonly Material[] CrateColours =
    {
        Material.Of("#3F8CF2"),
        Material.Of("#EB5240"),
        Material.Of("#9E5CE6"),
        Material.Of("#F5A829"),
        Material.Of("#4DB352"),
        Material.Of("#33ADBD"),
    };

    /// <summary>A template per kind, element k for kind k.</summary>
    public static Template[] All()
    {
        var templates = new Template[(int)BonusTypes.none];
        for (var k = 0; k < templates.Length; k++)
        {
            var kind = (BonusTypes)k;
            templates[k] = new Template("Bonus-" + kind, () => Build(kind));
        }
        return templates;
    }

    public static GameObject Build(BonusTypes kind)
    {
        var go = new GameObject("Bonus-" + kind);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<SphereCollider>().Radius = BodyRadius;
        var touch = go.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        touch.Radius = TouchRadius;
        go.AddComponent<Bonus>().bonusType = kind;

        // The crate and its emblem bob gently while the pickup lies there.
        var look = Parts.Child(go, "Look");
        look.Transform.LocalScale = new Vector3(LookScale);
        look.AddComponent(new ClipPlayer { Loop = true, PlayOnActivate = BobClip });

        Parts.Box(look, "Crate", CrateColours[(int)kind], Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
        Parts.Box(look, "BandX", Band, Vector3.Zero, new Vector3(0.62f, 0.62f, 0.14f));
        Parts.Box(look, "BandZ", Band, Vector3.Zero, new Vector3(0.14f, 0.62f, 0.62f));
        Emblem(Parts.Child(look, "Emblem", new Vector3(0f, 0.62f, 0f)), kind);
        return go;
    }

    static void Emblem(GameObject e, BonusTypes kind)
    {
        switch (kind)
        {
            case BonusTypes.magnet:
                Parts.Box(e, "Bar", Red, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.1f, 0.1f));
                Parts.Box(e, "LegL", Red, new Vector3(-0.16f, 0.06f, 0f), new Vector3(0.1f, 0.26f, 0.1f));
                Parts.Box(e, "LegR", Red, new Vector3(0.16f, 0.06f, 0f), new Vector3(0.1f, 0.26f, 0.1f));
                Parts.Box(e, "TipL", White, new Vector3(-0.16f, -0.1f, 0f), new Vector3(0.11f, 0.07f, 0.11f));
                Parts.Box(e, "TipR", White, new Vector3(0.16f, -0.1f, 0f), new Vector3(0.11f, 0.07f, 0.11f));
                break;
            case BonusTypes.strength:
                // A lightning bolt: two slanted bars offset across each other.
                Parts.Mesh(e, "Upper", PrimitiveMesh.Box, Yellow, new Vector3(0.05f, 0.16f, 0f), new Vector3(0.1f, 0.3f, 0.08f), MathX.Euler(0f, 0f, -25f));
                Parts.Mesh(e, "Lower", PrimitiveMesh.Box, Yellow, new Vector3(-0.05f, -0.04f, 0f), new Vector3(0.1f, 0.3f, 0.08f), MathX.Euler(0f, 0f, -25f));
                Parts.Box(e, "Link", Yellow, new Vector3(0f, 0.06f, 0f), new Vector3(0.22f, 0.07f, 0.08f));
                break;
            case BonusTypes.size:
                Parts.Mesh(e, "Blade", PrimitiveMesh.Cylinder, Steel, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.05f, 0.5f), MathX.Euler(90f, 0f, 0f));
                Parts.Mesh(e, "Hub", PrimitiveMesh.Cylinder, DarkSteel, new Vector3(0f, 0.1f, 0f), new Vector3(0.16f, 0.08f, 0.16f), MathX.Euler(90f, 0f, 0f));
                break;
            case BonusTypes.moneyChest:
                Parts.Box(e, "Chest", Wood, new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.2f, 0.26f));
                Parts.Box(e, "Lid", Gold, new Vector3(0f, 0.15f, 0f), new Vector3(0.42f, 0.07f, 0.28f));
                Parts.Box(e, "Lock", Gold, new Vector3(0f, 0.04f, -0.14f), new Vector3(0.07f, 0.09f, 0.03f));
                for (var i = 0; i < 3; i++)
                    Parts.Mesh(e, "Coin", PrimitiveMesh.Disc, Gold, new Vector3(-0.1f + 0.1f * i, 0.22f + 0.03f * (i % 2), 0f), new Vector3(0.12f, 0.025f, 0.12f));
                break;
            case BonusTypes.treesRefresh:
                Parts.Mesh(e, "Trunk", PrimitiveMesh.Cylinder, Wood, new Vector3(0f, 0f, 0f), new Vector3(0.08f, 0.16f, 0.08f));
                Parts.Mesh(e, "Crown", PrimitiveMesh.Cone, Leaves, new Vector3(0f, 0.2f, 0f), new Vector3(0.34f, 0.34f, 0.34f));
                break;
            case BonusTypes.sawmillBonus:
                Parts.Mesh(e, "Blade", PrimitiveMesh.Cylinder, Steel, new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.05f, 0.36f), MathX.Euler(90f, 0f, 0f));
                Parts.Mesh(e, "Arrow", PrimitiveMesh.Cone, Green, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
                Parts.Box(e, "Shaft", Green, new Vector3(0f, 0.16f, 0f), new Vector3(0.07f, 0.14f, 0.07f));
                break;
        }
    }
}
