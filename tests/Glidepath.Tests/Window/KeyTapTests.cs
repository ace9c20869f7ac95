using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

/// <summary>Keys read from the window once a frame: every press is an edge, however short, and however slow the frame.</summary>
public class KeyTapTests
{
    /// <summary>
    /// Frames as the window sees the key: "D" down now, "u" up now, and a "!" for a press since the last frame (from
    /// the window library's queue of presses); expected: the frames (from 0) on which the game sees the key go down.
    /// </summary>
    [Theory]
    [InlineData("D! D D u", "0")]               // an ordinary press, held
    [InlineData("u! u u", "0")]                 // pressed and let go between two frames: still a press
    [InlineData("u! u! u", "0 2")]              // two quick taps on two slow frames: two presses, with an up between
    [InlineData("D! D D! D u", "0 3")]          // let go and pressed again between two frames: the second press a frame late
    [InlineData("D! u u! D! u", "0 2 4")]       // a tap, then a press let go and pressed again at once
    [InlineData("u u D D", "2")]                // a press the queue missed still shows by the key's state
    public void EveryPressGivesTheGameOneKeyDownEdge(string frames, string expectedDowns)
    {
        var input = new InputState();
        var downs = new List<int>();
        bool told = false;
        sbyte owed = 0;
        string[] seen = frames.Split(' ');
        for (int f = 0; f < seen.Length + 2; f++)
        {
            string now = f < seen.Length ? seen[f] : "u"; // then the key rests
            told = RaylibInput.KeyState(now[0] == 'D', now.EndsWith('!'), told, ref owed);
            input.SetKey(Key.Escape, told);
            input.Advance();
            if (input.GetKeyDown(Key.Escape)) downs.Add(f);
        }
        Assert.Equal(expectedDowns, string.Join(' ', downs));
        Assert.False(told); // nothing left held down
    }
}
