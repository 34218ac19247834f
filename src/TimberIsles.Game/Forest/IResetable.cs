namespace TimberIsles.Game.Forest;

/// <summary>How cut trees and hay patches are put back: by their area manager, or by their garden.</summary>
public interface IResetable
{
    /// <summary>Into a garden's planting pose: shown, not cut, and not cuttable until <see cref="SetToCanBeCutted"/>.</summary>
    void ResetCoinTree();

    /// <summary>Standing again: uncut, cuttable, its cut progress cleared.</summary>
    void ResetTree();

    /// <summary>Lets saws cut it again.</summary>
    void SetToCanBeCutted();
}
