using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Core;

/// <summary>The visual effects the game asks for: names the renderer knows, raised where things happen.</summary>
public static class Effects
{
    /// <summary>Wood chips and a puff of leaves (the colour) where a tree is cut.</summary>
    public const string Cut = "cut";
    /// <summary>Chaff (the colour) where a patch of hay or tea is cut.</summary>
    public const string Chaff = "chaff";
    /// <summary>A sparkle where coins are collected.</summary>
    public const string Sparkle = "sparkle";
    /// <summary>A pop of confetti where something is bought or land opens.</summary>
    public const string Pop = "pop";

    public static void Raise(Component at, string name, Vector3 position, Color color) => at.Runtime.Rendering.Effects.Raise(name, position, color);

    public static void Raise(Component at, string name, Vector3 position) => at.Runtime.Rendering.Effects.Raise(name, position);
}
