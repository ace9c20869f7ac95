/*
 * Checks how RecordJson turns plain records with public fields into JSON text and back. Sample and
 * Progress are the records: between them they hold numbers, strings, a flag, an array, a list, a
 * small vector and a nested record. The tests write a record, read it into a new one, or read text
 * over an existing one, where fields already hold values. Bad input is covered in two ways:
 * FromJson throws on it, while OverwriteWhatFits reports misfits as text and reads on.
 */
using System.Globalization;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Storage;

public class RecordJsonTests
{
    public class Sample
    {
        public int A = 1;
        /// <summary>
        /// Stays null in a new Sample, which lets the first test show that a null string is written
        /// as "" and not as null.
        /// </summary>
        public string? B;
        public Vector2Int P;
    }

    public class Progress
    {
        public int LevelNumberToLoad;
        public int CoinsOverall;
        public string RegDate = "";
        public float Speed;
        public double Precise;
        public bool Flag;
        public int[] Scores = [];
        public List<Vector2Int> Cells = new();
        public Sample Inner = new();
        public Vector2Int CurrenLevelRandomPatternAndLevel;
    }

    [Fact]
    public void SampleRecordIsWrittenCompactInDeclarationOrder()
    {
        Assert.Equal("""{"A":1,"B":"","P":{"x":0,"y":0}}""", RecordJson.ToJson(new Sample()));
    }

    [Fact]
    public void RecordRoundTripsWhateverTheCulture()
    {
        // The culture is ambient state, so it is saved here and put back in the finally block even
        // when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // decimal comma
        try
        {
            var record = new Progress
            {
                LevelNumberToLoad = 4, CoinsOverall = -7, RegDate = "12.03.2025 \"quoted\"", Speed = 0.1f, Precise = 1.0 / 3.0, Flag = true,
                Scores = [3, 1], Cells = [new Vector2Int(1, 2)], Inner = new Sample { A = 9, B = "x", P = new Vector2Int(-1, 5) },
                CurrenLevelRandomPatternAndLevel = new Vector2Int(2, 3),
            };
            string text = RecordJson.ToJson(record);
            Assert.Contains("\"Speed\":0.1,", text);
            // Proves the output is compact: once the one space inside RegDate is taken out, no
            // other may remain.
            Assert.DoesNotContain(" ", text.Replace("12.03.2025 ", ""));
            var back = RecordJson.FromJson<Progress>(text);
            // Progress has no value equality, so the second text stands in for comparing the two
            // records, lists and nested values included.
            Assert.Equal(text, RecordJson.ToJson(back));
            // Compared without a tolerance, so the written digits must be enough to restore the
            // same float and double.
            Assert.Equal((0.1f, 1.0 / 3.0), (back.Speed, back.Precise));
            Assert.Equal(new Vector2Int(2, 3), back.CurrenLevelRandomPatternAndLevel);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void OverwriteKeepsFieldsMissingFromTheTextAndIgnoresUnknownMembers()
    {
        var record = new Progress { LevelNumberToLoad = 1, CoinsOverall = 50, Inner = new Sample { A = 5, B = "keep" } };
        // Inner is given only A, so the existing Sample must be filled in and B must stay "keep".
        // The vector is given only y and ends as (0, 4), its x being 0 from the start.
        RecordJson.Overwrite("""{"LevelNumberToLoad":3,"Unknown":{"deep":[1]},"Inner":{"A":6},"CurrenLevelRandomPatternAndLevel":{"y":4}}""", record);
        Assert.Equal((3, 50), (record.LevelNumberToLoad, record.CoinsOverall));
        Assert.Equal((6, "keep"), (record.Inner.A, record.Inner.B));
        Assert.Equal(new Vector2Int(0, 4), record.CurrenLevelRandomPatternAndLevel);
    }

    /// <summary>
    /// In order: no text, a cut-off object, an array as the root, text for an int, a fraction for
    /// an int, a number beyond the int range, an array for a vector and an object for a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"A\":1")]
    [InlineData("[1,2]")]
    [InlineData("{\"A\":\"one\"}")]
    [InlineData("{\"A\":1.5}")]
    [InlineData("{\"A\":99999999999}")]
    [InlineData("{\"P\":[1,2]}")]
    [InlineData("{\"B\":{}}")]
    public void MalformedTextIsARecordJsonException(string text)
    {
        // Assert.Throws accepts only this exact type, so the base class that callers may catch
        // needs the second assertion.
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<Sample>(text));
        Assert.IsAssignableFrom<FormatException>(e);
    }

    [Fact]
    public void OverwriteWhatFitsReadsEveryFittingMemberAndNamesTheOthers()
    {
        var record = new Progress { CoinsOverall = 50, Flag = true };
        // Speed comes after the misfits and must still be read. In the vector x would fit, but y
        // is a string, so neither part is stored and the value stays (0, 0).
        var misfits = RecordJson.OverwriteWhatFits(
            """{"LevelNumberToLoad":3,"CoinsOverall":"many","RegDate":"d","Flag":1,"CurrenLevelRandomPatternAndLevel":{"x":2,"y":"\ud800"},"Speed":0.5}""", record);
        Assert.Equal((3, "d", 0.5f), (record.LevelNumberToLoad, record.RegDate, record.Speed));
        // A member that does not fit leaves its field as it was, a nested value included.
        Assert.Equal((50, true, new Vector2Int(0, 0)), (record.CoinsOverall, record.Flag, record.CurrenLevelRandomPatternAndLevel));
        // Assert.Collection demands exactly three messages in this order; the last must give the
        // path down to the nested y.
        Assert.Collection(misfits,
            m => Assert.Contains("Progress.CoinsOverall", m),
            m => Assert.Contains("Progress.Flag", m),
            m => Assert.Contains("Progress.CurrenLevelRandomPatternAndLevel.y", m));
        // Leniency covers members of the wrong kind only; text that breaks off is still an
        // exception.
        Assert.Throws<RecordJsonException>(() => RecordJson.OverwriteWhatFits("{\"A\":", new Progress()));
    }
}
