using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class LabelTests : UITest
{
    [Fact]
    public void NumbersAreShownInPlainDigitsAfterTheirPrefix()
    {
        var label = Widget<Label>("Number");
        label.SetInteger(-42);
        Assert.Equal("-42", label.Text);
        label.SetInteger(21, "+");
        Assert.Equal("+21", label.Text);
        // Same number, new prefix: the label must compare both before it decides that nothing
        // changed, and the last call must drop the prefix again.
        label.SetInteger(21, "x");
        Assert.Equal("x21", label.Text);
        label.SetInteger(21);
        Assert.Equal("21", label.Text);
    }

    [Fact]
    public void AReadOutMovingBetweenAFewNumbersBuildsNoNewText()
    {
        var label = Widget<Label>("Speed");
        int[] jitter = [120, 109, 112, 104];
        // The first pass shows each number once, so any memory needed for them is taken before the
        // measurement starts.
        foreach (int n in jitter) label.SetInteger(n);
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) label.SetInteger(jitter[i % jitter.Length]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read after the measurement, because asking for Text may create a string. The last index
        // is 399 % 4 = 3, hence 104.
        Assert.Equal("104", label.Text);
    }

    [Fact]
    public void TheVersionMovesExactlyWhenWhatIsShownChanges()
    {
        var label = Widget<Label>("Total");
        label.text = "COINS"; // as content and older code write it
        int version = label.TextVersion;
        Assert.Equal("COINS", label.ShownText.ToString());

        label.SetInteger(40);
        Assert.Equal("40", label.ShownText.ToString());
        // Arguments are evaluated from left to right: the old version is passed first, then the
        // variable takes the new one, ready for the next comparison.
        Assert.NotEqual(version, version = label.TextVersion);

        // The same number again, its string made on request, or the same text set: nothing new is shown.
        label.SetInteger(40);
        Assert.Equal("40", label.Text);
        label.Text = "40";
        label.SetInteger(40);
        Assert.Equal(version, label.TextVersion);

        label.SetInteger(41, "+");
        Assert.NotEqual(version, version = label.TextVersion);
        label.Text = "COINS";
        Assert.Equal("COINS", label.ShownText.ToString());
        Assert.NotEqual(version, version = label.TextVersion);

        // A string written straight into the field after a number replaces it.
        label.SetInteger(7);
        label.text = "PAUSE";
        Assert.Equal("PAUSE", label.ShownText.ToString());
        Assert.Equal("PAUSE", label.Text);
    }

    [Fact]
    public void ALongPrefixAndTheExtremeNumbersFitTheBuffer()
    {
        var label = Widget<Label>("Wide");
        string prefix = new('x', 60);
        // The longest case: 60 characters of prefix and 11 for the number, 71 in all. This value
        // has no positive counterpart in an int, so simply negating it would overflow.
        label.SetInteger(int.MinValue, prefix);
        Assert.Equal(prefix + "-2147483648", label.Text);
        // A shorter text after a long one must leave nothing of the earlier characters behind.
        label.SetInteger(int.MaxValue);
        Assert.Equal("2147483647", label.Text);
    }

    [Theory]
    // text measured at its font size (pixels), box (pixels), canvas scale, shrink, outline width (units) => part of the size drawn
    [InlineData(100f, 40f, 200f, 50f, 1f, true, 0f, 1f)]       // fits: drawn at its size
    [InlineData(400f, 40f, 200f, 50f, 1f, true, 0f, 0.5f)]     // twice too wide: half the size
    [InlineData(100f, 100f, 200f, 50f, 1f, true, 0f, 0.5f)]    // too tall (more lines than the box holds)
    [InlineData(400f, 40f, 200f, 50f, 1f, false, 0f, 1f)]      // shrinking off: it spills
    [InlineData(240f, 40f, 200f, 50f, 0.5f, true, 10f, 0.8f)]  // the outline (10 units at 0.5, both sides) must fit too
    [InlineData(100f, 40f, 0f, 50f, 1f, true, 0f, 0f)]         // no room at all: nothing is drawn
    [InlineData(0f, 0f, 200f, 50f, 1f, true, 0f, 1f)]          // nothing to measure
    public void TextThatWouldNotFitItsBoxIsDrawnSmallerUntilItDoes(
        float textWidth, float textHeight, float boxWidth, float boxHeight, float scale, bool shrink, float outline, float expected)
    {
        var label = Widget<Label>("Caption");
        label.shrinkToFit = shrink;
        label.outlineWidth = outline;
        label.outlineColor = outline > 0f ? Color.Black : Color.Clear;

        float fit = label.FitScale(new System.Numerics.Vector2(textWidth, textHeight), new PixelRect(0, 0, boxWidth, boxHeight), scale);

        Assert.Equal(expected, fit, 4);
        Assert.Equal(outline > 0f, label.HasOutline);
    }
}
