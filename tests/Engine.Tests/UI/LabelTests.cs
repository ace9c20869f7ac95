using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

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
        foreach (int n in jitter) label.SetInteger(n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) label.SetInteger(jitter[i % jitter.Length]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("104", label.Text);
    }
}
