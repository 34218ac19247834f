/*
 * Checks which UI elements a raycast at a screen point returns, and in what order. Each test
 * builds canvases of centred images, adds them to the headless host and compares the names from
 * HitNames with the expected list, topmost first. Active state, enabled graphics and the raycast
 * flag are changed after the canvas is in the scene, so the next raycast must see the change.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.UI;

/// <summary>The elements under a point come topmost first: later canvases by sort order, later siblings, children over parents.</summary>
public class UiRaycastTests
{
    /// <summary>
    /// The centre of a 1920×1080 screen, where images placed by the helper below overlap.
    /// </summary>
    static readonly Vector2 Middle = new(960, 540);

    readonly HeadlessHost _host = new();
    /// <summary>
    /// Reused by each raycast in a test. Raycast must replace the contents: a second query expects
    /// its own hits alone.
    /// </summary>
    readonly List<RectTransform> _hits = new();

    static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An image covering the middle of the screen.</summary>
    static GameObject Image(GameObject parent, string name, float size = 400)
    {
        var go = parent.AddChild(name);
        // Anchored to the centre of the parent with no offset, so nested images share one centre
        // and differ only in size.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        go.AddComponent<UiImage>();
        return go;
    }

    string[] HitNames(Vector2 at)
    {
        _host.Runtime.Ui.Raycast(at, _hits);
        return _hits.Select(h => h.GameObject.Name).ToArray();
    }

    [Fact]
    public void LaterSiblingsAndChildrenAreHitFirst()
    {
        var canvas = Canvas("Canvas", 0);
        var back = Image(canvas, "Back", 800);
        Image(back, "Back child", 300);
        Image(canvas, "Front", 500);
        _host.Add(canvas);

        // Front is a later sibling than Back, so it comes before Back's child too: a whole subtree
        // is ordered before the next sibling's. At 350 to the right, Back still reaches (400 to
        // each side), while Front ends at 250 and the child at 150.
        Assert.Equal(["Front", "Back child", "Back"], HitNames(Middle));
        // Outside the smaller ones only the big back image is hit.
        Assert.Equal(["Back"], HitNames(Middle + new Vector2(350, 0)));
        Assert.Empty(HitNames(new Vector2(5, 5)));
    }

    [Fact]
    public void InactiveObjectsDisabledGraphicsAndNonTargetsAreNotHit()
    {
        var canvas = Canvas("Canvas", 0);
        Image(canvas, "Base", 800);
        var hidden = Image(canvas, "Hidden");
        Image(hidden, "Under hidden", 200);
        var disabled = Image(canvas, "Disabled");
        var label = Image(canvas, "Label");
        _host.Add(canvas);

        // Three ways to drop out of the raycast. The inactive parent also takes its child with it,
        // though the child itself was not switched off.
        hidden.SetActive(false);
        disabled.GetComponent<UiImage>()!.Enabled = false;
        label.GetComponent<UiImage>()!.RaycastTarget = false;

        Assert.Equal(["Base"], HitNames(Middle));

        hidden.SetActive(true);
        // Both come back in their usual order, child first. Disabled and Label are later siblings
        // that also cover the point, so they would lead the list if they were hit.
        Assert.Equal(["Under hidden", "Hidden", "Base"], HitNames(Middle));
    }

    [Fact]
    public void TextsAreNotTargetsUnlessAskedTo()
    {
        var canvas = Canvas("Canvas", 0);
        var caption = canvas.AddChild("Caption");
        caption.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var text = caption.AddComponent<UiText>();
        _host.Add(canvas);

        Assert.Empty(HitNames(Middle));
        text.RaycastTarget = true;
        Assert.Equal(["Caption"], HitNames(Middle));
    }

    [Fact]
    public void HigherSortOrderCanvasesAreOnTopWhateverTheOrderTheyCameIn()
    {
        var popup = Canvas("Popup", 10);
        Image(popup, "Window");
        var hud = Canvas("Hud", 0);
        Image(hud, "Button");
        var overlay = Canvas("Overlay", 5);
        Image(overlay, "Toast");
        // Added with sort orders 10, 0 and 5, so neither the order of adding nor its reverse gives
        // the expected list.
        _host.Add(popup);
        _host.Add(hud);
        _host.Add(overlay);

        Assert.Equal(["Window", "Toast", "Button"], HitNames(Middle));

        popup.SetActive(false);
        Assert.Equal(["Toast", "Button"], HitNames(Middle));
    }
}
