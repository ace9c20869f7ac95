using System.Text;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Desktop;

/// <summary>A result screen's count as the window draws it: the label's number and the bytes the window encodes.</summary>
[Collection(AllocationCollection.Name)]
public class ResultCountDrawingTests
{
    [Fact]
    public void CountingAResultAllocatesNothingFrameByFrameAndEndsOnTheRightText()
    {
        using var world = new World(seed: 5) { RethrowExceptions = true };
        var label = new GameObject(world, "Total").AddComponent<Label>();
        var drawn = new LabelUtf8(); // what the window encodes for drawing
        var count = new ResultCount();
        label.StartRoutine(count.LerpValue(0, 525, 1f, label, willBreak: true));
        Assert.Equal("0", label.Text);
        // Warm-up: the routine's first frame and the first encoding.
        world.Step(1f / 60f);
        drawn.Update(label);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 70 && !count.Done; i++)
        {
            world.Step(1f / 60f);
            drawn.Update(label);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(count.Done);
        Assert.Equal(0, allocated);
        Assert.Equal("525", label.Text);
        Assert.Equal("525", Encoding.UTF8.GetString(drawn.Bytes, 0, drawn.Length));
        Assert.Equal(0, drawn.Bytes[drawn.Length]);
    }
}
