/*
 * Drives FrameProfile and DrawRecording through the calls of a frame: BeginFrame, then Mark and
 * Drawn, then EndFrame. A Mark closes a stretch of time and charges it to the part it names, while
 * Drawn adds counts that need no Mark. Nearly all times are made up in Stopwatch ticks by Ms, so
 * results do not hang on the machine's speed; the synchronous test uses the overloads without a
 * time and looks only at how often its callback ran.
 */
using System.Diagnostics;
using System.Numerics;
using Glidepath.Desktop;

namespace Glidepath.Tests.Desktop;

/// <summary>The frame profile's bookkeeping, driven by timestamps the test gives: no window, no clock.</summary>
public class FrameProfileTests
{
    /// <summary>
    /// The cast drops any fraction of a tick, so a converted time can fall just short of the
    /// milliseconds asked for; the time assertions therefore mostly carry a tolerance.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>
    /// One frame from <paramref name="start"/>: each part takes the given milliseconds in turn, then the frame ends
    /// with <paramref name="waitMs"/> of hold.
    /// </summary>
    private static long Frame(FrameProfile profile, long start, double[] partMs, double waitMs = 0)
    {
        profile.BeginFrame(start);
        long t = start;
        for (int i = 0; i < partMs.Length; i++)
        {
            t += Ms(partMs[i]);
            profile.Mark((ProfilePart)i, t);
        }
        profile.EndFrame(t, waitMs);
        // Includes the hold, so the result can be passed as the next frame's start.
        return t + Ms(waitMs);
    }

    private static double[] Parts(double each) => Enumerable.Repeat(each, FrameProfile.PartCount).ToArray();

    [Fact]
    public void EachPartGetsTheTimeSinceTheMarkBeforeItAndTheFrameIsTheirSumWithoutTheHold()
    {
        var profile = new FrameProfile(synchronous: false);
        // One value per ProfilePart, in the enum's order, because Frame casts the index to the
        // part. They add up to 8.0 ms; a frame that wrongly included the hold would read 15.
        var parts = new[] { 0.1, 0.5, 0.3, 0.2, 2.0, 0.4, 0.1, 0.6, 0.8, 3.0 };
        Frame(profile, Ms(1000), parts, waitMs: 7);

        for (int i = 0; i < parts.Length; i++)
            Assert.Equal(parts[i], profile.Time((ProfilePart)i).MedianMs, parts[i] * 0.006);
        Assert.Equal(parts.Sum(), profile.Frame.MedianMs, 0.05);
        Assert.Equal(1, profile.Frames);
    }

    [Fact]
    public void APartMarkedTwiceInAFrameAddsUpAndAPartNeverMarkedCostsNothing()
    {
        var profile = new FrameProfile(synchronous: false);
        long t = Ms(50);
        profile.BeginFrame(t);
        // The argument moves t on before it is passed, so each mark lands later than the last:
        // opaque gets 1 + 3 = 4 ms and shadow 2 ms.
        profile.Mark(ProfilePart.Opaque, t += Ms(1));
        profile.Mark(ProfilePart.Shadow, t += Ms(2));
        profile.Mark(ProfilePart.Opaque, t += Ms(3)); // a second batch of solid draws after the shadows
        profile.EndFrame(t, 0);

        Assert.Equal(4, profile.Time(ProfilePart.Opaque).MedianMs, 0.03);
        Assert.Equal(2, profile.Time(ProfilePart.Shadow).MedianMs, 0.02);
        Assert.Equal(0, profile.Time(ProfilePart.UI).MedianMs);
    }

    [Fact]
    public void FramesBegunWhileOffAreNotCountedNorAreTheirMarksAndDraws()
    {
        var profile = new FrameProfile(synchronous: false) { Enabled = false };
        long t = Frame(profile, 0, Parts(5));
        // Comes after EndFrame as well as while off; these 4 copies must not turn up in the frame
        // counted next.
        profile.Drawn(ProfilePart.Opaque, 0, new Matrix4x4[4], 4, 12);
        Assert.Equal(0, profile.Frames);

        profile.Enabled = true;
        Frame(profile, t, Parts(1));
        Assert.Equal(1, profile.Frames);
        // Had the 5 ms frame been kept too, the median of the two would not be 1.
        Assert.Equal(1, profile.Time(ProfilePart.Step).MedianMs, 0.01);
        Assert.Equal((0, 0), profile.Draws(ProfilePart.Opaque));
    }

    [Fact]
    public void DrawsInstancesAndTrianglesAreCountedPerPartAndSpreadExactlyOverTheFrames()
    {
        var profile = new FrameProfile(synchronous: false);
        var matrices = new Matrix4x4[300];
        long t = 0;
        // 100 frames: the solid draws grow by one copy a frame, the shadow is one draw of a two-triangle quad.
        for (int frame = 1; frame <= 100; frame++)
        {
            profile.BeginFrame(t);
            profile.Drawn(ProfilePart.Opaque, 0, matrices, frame, 12);
            // The two opaque draws make 3 × frame copies. The middle values 150 and 153 average
            // 151.5, reported as the whole number 151; p99 is the 99th of the 100 sorted values,
            // 297.
            profile.Drawn(ProfilePart.Opaque, 3, matrices, 2 * frame, 40);
            profile.Drawn(ProfilePart.Shadow, -1, matrices, 10, 2);
            profile.Mark(ProfilePart.Opaque, t += Ms(1));
            profile.EndFrame(t, 0);
        }

        Assert.Equal((2, 2), profile.Draws(ProfilePart.Opaque));
        // Instances per frame are 3, 6, ..., 300: the median of an even count is the mean of the middle two.
        Assert.Equal((151, 297), profile.Instances(ProfilePart.Opaque));
        // A frame has 12 × frame + 40 × 2 × frame = 92 × frame triangles, so the median is 92 ×
        // 50.5 = 4646 and p99 is 92 × 99 = 9108.
        Assert.Equal((92L * 50 + 92 * 51) / 2, profile.Triangles(ProfilePart.Opaque).Median);
        Assert.Equal(92L * 99, profile.Triangles(ProfilePart.Opaque).P99);
        Assert.Equal((1, 1), profile.Draws(ProfilePart.Shadow));
        Assert.Equal((20, 20), profile.Triangles(ProfilePart.Shadow));
        Assert.Equal((0, 0), profile.Draws(ProfilePart.Transparent));
    }

    [Fact]
    public void ARunLongerThanTheRoomMadeAtTheStartKeepsEveryFramesCounts()
    {
        var profile = new FrameProfile(synchronous: false);
        var matrices = new Matrix4x4[2];
        const int frames = 40_000;
        for (int frame = 0; frame < frames; frame++)
        {
            // The bare frame number serves as the timestamp, since this test reads counts and no
            // times.
            profile.BeginFrame(frame);
            // The last 1% of the frames draw two copies, the rest one.
            profile.Drawn(ProfilePart.Transparent, 1, matrices, frame >= frames * 99 / 100 ? 2 : 1, 8);
            profile.EndFrame(frame, 0);
        }
        Assert.Equal(frames, profile.Frames);
        // 400 frames draw two copies and 39,600 draw one, so the p99 rank, 39,600, still falls on
        // the last of the ones.
        Assert.Equal((1, 1), profile.Instances(ProfilePart.Transparent));
        Assert.Equal((1, 1), profile.Draws(ProfilePart.Transparent));

        var more = new FrameProfile(synchronous: false);
        for (int frame = 0; frame < frames; frame++)
        {
            more.BeginFrame(frame);
            // Now 800 frames draw two copies, from frame 39,200 on, so rank 39,600 falls among
            // them and p99 becomes 2. Losing the late frames' counts would leave it at 1.
            more.Drawn(ProfilePart.Transparent, 1, matrices, frame >= frames * 98 / 100 ? 2 : 1, 8);
            more.EndFrame(frame, 0);
        }
        Assert.Equal((1, 2), more.Instances(ProfilePart.Transparent));
    }

    [Fact]
    public void TheTableHasARowPerPartInFrameOrderThenTheFrameAndTheHold()
    {
        var profile = new FrameProfile(synchronous: false);
        profile.BeginFrame(0);
        profile.Drawn(ProfilePart.Opaque, 0, new Matrix4x4[7], 7, 12);
        // This overload takes the copies and the triangles of the whole draw: 48 is added as it
        // stands, not multiplied by 3.
        profile.Drawn(ProfilePart.Opaque, 1, 3, 48L);
        // No part was marked, so the opaque row below shows 0.00 ms although the frame lasted 2
        // ms.
        profile.EndFrame(Ms(2), 14.5);

        var lines = profile.Table().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] rows = ["input", "step", "sky", "collect", "opaque", "shadow", "transparent", "world layers", "UI", "swap", "frame", "(wait)"];
        // Two lines precede the rows, which is why row i is at i + 2 and opaque, row 4, is
        // lines[6].
        Assert.Equal(rows.Length + 2, lines.Length);
        Assert.StartsWith("frame profile: 1 frames", lines[0]);
        for (int i = 0; i < rows.Length; i++) Assert.StartsWith(rows[i] + " ", lines[i + 2]);
        // The solid draws: the mesh and the painted text, 10 copies, 84 + 48 triangles, median and p99 alike.
        Assert.Matches(@"^opaque\s+0\.00 /\s+0\.00\s+2 /\s+2\s+10 /\s+10\s+132 /\s+132$", lines[6]);
        Assert.Matches(@"^\(wait\)\s+14\.\d\d /\s+14\.\d\d$", lines[^1]);
        Assert.Single(lines[7], c => c == '/'); // no draws in the shadow row: its time alone
    }

    [Fact]
    public void ASynchronousProfileWaitsForTheGpuAtEveryMarkOfAFrameItCounts()
    {
        int finishes = 0;
        // The callback takes the place of the wait for the GPU, so counting its calls needs no
        // graphics device.
        var profile = new FrameProfile(synchronous: true, finish: () => finishes++);
        profile.Mark(ProfilePart.Input); // outside a frame: nothing to wait for
        profile.BeginFrame();
        profile.Mark(ProfilePart.Sky);
        profile.Mark(ProfilePart.Opaque);
        profile.EndFrame();
        // One wait for each of the two marks inside the frame; beginning and ending it add none.
        Assert.Equal(2, finishes);
        Assert.True(profile.Synchronous);
    }

    [Fact]
    public void TheRecordingKeepsEveryNthFrameUpToItsLimitWithCopiesOfTheMatricesAndTheFrameTime()
    {
        var recording = new DrawRecording { MaxFrames = 3, Every = 2 };
        var profile = new FrameProfile(synchronous: false) { Recording = recording };
        var matrices = new Matrix4x4[4];
        long t = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            profile.BeginFrame(t);
            // The same array is rewritten each frame. A recording that kept a reference instead of
            // a copy would show 9 in all its frames.
            matrices[0].M11 = frame;
            profile.Drawn(ProfilePart.Opaque, 5, matrices, 3, 12);
            profile.Drawn(ProfilePart.Shadow, -1, matrices, 1, 2);
            profile.EndFrame(t += Ms(frame + 1), 0);
        }

        // Frames 0, 2 and 4 fill the limit of three, so 6 and 8 are left out though they are even.
        Assert.Equal(3, recording.Frames.Count);
        Assert.Equal([0f, 2f, 4f], recording.Frames.Select(f => f.Draws[0].Matrices[0].M11));
        var first = recording.Frames[0];
        // Only the 3 copies drawn are kept, not the whole array of 4.
        Assert.Equal(3, first.Draws[0].Matrices.Length);
        Assert.Equal((ProfilePart.Opaque, 5), (first.Draws[0].Part, first.Draws[0].Mesh));
        Assert.Equal((ProfilePart.Shadow, -1), (first.Draws[1].Part, first.Draws[1].Mesh));
        Assert.Equal(3 * 12 + 2, first.Triangles);
        // The second frame kept is frame 2, which ended Ms(2 + 1) after it began.
        Assert.Equal(3, recording.Frames[1].FrameMs, 0.01);
        Assert.False(first.HasView); // no 3D pass was described
    }
}
