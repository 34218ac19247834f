using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Tests.Rendering;

// Texts hold either a string given whole or characters written into their own buffer; whichever
// was set last is what they show, as a string or as characters.
public class TextCharsTests
{
    [Fact]
    public void WhatWasSetLastIsShown()
    {
        var label = new TextLabel();
        Assert.Equal("", label.Text);
        Assert.Equal(0, label.Chars.Length);

        label.SetText("12/20");
        Assert.Equal("12/20", label.Chars.ToString());
        Assert.Equal("12/20", label.Text);

        label.Text = "MAX";
        Assert.Equal("MAX", label.Chars.ToString());

        // A shorter text after a longer one keeps no stale characters.
        label.SetText("1234567890123456789012345");
        label.SetText("7");
        Assert.Equal("7", label.Text);
        Assert.Equal("7", label.Chars.ToString());

        label.SetText("");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void TheStringOfWrittenCharactersIsMadeOnceUntilTheyChange()
    {
        var text = new UiText();
        text.SetText("3.5K");
        var first = text.Text;
        Assert.Same(first, text.Text);
        // The same characters again keep it.
        text.SetText("3.5K");
        Assert.Same(first, text.Text);
        text.SetText("3.51K");
        Assert.Equal("3.51K", text.Text);
        Assert.Equal("3.5K", first);
    }
}
