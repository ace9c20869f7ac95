/*
 * Checks how a word given by the user, a level's number, name or file path, becomes a LevelTarget,
 * and which content folder that target is flown in. Two StageContent folders with identical files
 * stand side by side, one worked in and one foreign, so only the ContentRoot and File of a result
 * tell which was chosen. The rootGiven flag decides the matter: without it a file's own folder
 * wins, with it the given folder does.
 */
using Glidepath.Authoring;

namespace Glidepath.Authoring.Tests.Validation;

public sealed class LevelFinderTests : IDisposable
{
    private readonly StageContent _worked = new();
    private readonly StageContent _copy = new();

    public void Dispose()
    {
        _worked.Dispose();
        _copy.Dispose();
    }

    [Fact]
    public void ALevelFileIsFlownInTheContentFolderThatHoldsIt()
    {
        var finder = new LevelFinder(_worked.Root, rootGiven: false);
        string file = Path.Combine(_copy.Root, "resources/Stages/Stage3.json");

        var level = finder.Find(file);

        Assert.Equal(new LevelTarget { Name = "Stage3", File = file, ContentRoot = _copy.Root, Number = 3 }, level);
        Assert.Equal("resources/Stages/Stage3.json", level.Shown);
        Assert.Equal(LevelTarget.Of(_worked.Catalog, 3), finder.Find("Stage3")); // a name is one of the folder worked in
        Assert.Equal(level, new LevelFinder(_copy.Root + "/", rootGiven: true).Find(file)); // one folder, however it is written
    }

    [Fact]
    public void AFileTheConfigurationDoesNotNameIsFlownInPlaceOfTheSavesLevel()
    {
        string file = _copy.Write("resources/Stages/Stage9.json", """{ "name": "Stage9" }""");
        var level = new LevelFinder(_worked.Root, rootGiven: false).Find(file);
        // Number stays unset, and so null: Stage9 lies in a content folder, but its configuration
        // lists only 1, 2, 3 and 7.
        Assert.Equal(new LevelTarget { Name = "Stage9", File = file, ContentRoot = _copy.Root }, level);
        Assert.Null(level.Problem());

        // By number it is still refused, with the way to fly it.
        var e = Assert.Throws<ArgumentException>(() => new LevelFinder(_copy.Root, rootGiven: false).Find("9"));
        Assert.Equal($"'9': the game never loads template 9 (it loads 1, 2, 3, 7); to fly its file anyway, give the file: {file}", e.Message);
    }

    [Fact]
    public void ContentGivenOnTheCommandLineHoldsTheTemplatesOfEveryFileAndOfFilesInNoFolder()
    {
        string file = Path.Combine(_copy.Root, "resources/Stages/Stage2.json");
        Assert.Equal(_worked.Root, new LevelFinder(_worked.Root, rootGiven: true).Find(file).ContentRoot);
        // The number is null although the file is called Stage2: it lies outside the given
        // content, whose template 2 is another file.
        Assert.Null(new LevelFinder(_worked.Root, rootGiven: true).Find(file).Number);

        string lone = Path.Combine(Directory.CreateTempSubdirectory("glidepath-lone-").FullName, "Lone.json");
        File.WriteAllText(lone, """{ "name": "Lone" }""");
        try
        {
            // No content folder encloses the lone file, so the finder falls back to the folder
            // worked in even though rootGiven is false.
            Assert.Equal(_worked.Root, new LevelFinder(_worked.Root, rootGiven: false).Find(lone).ContentRoot);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(lone)!, recursive: true);
        }
    }

    [Theory]
    [InlineData("resources/Stages/Missing.json", "no such file")]
    [InlineData("Stage8", "the game never loads template 8 (it loads 1, 2, 3, 7)")]
    public void WhatNamesNoLevelIsRefused(string given, string problem)
    {
        var finder = new LevelFinder(_worked.Root, rootGiven: false);
        // A row with a slash becomes a full path under the worked folder, so the test doesn't
        // depend on the current directory; the other row stays a bare name.
        string word = given.Contains('/') ? Path.Combine(_worked.Root, given) : given;
        Assert.Contains(problem, Assert.Throws<ArgumentException>(() => finder.Find(word)).Message);
    }

    [Fact]
    public void ALevelOfTheConfigurationWithoutAFileCannotBeFlown()
    {
        var level = LevelTarget.Of(_worked.Catalog, 7);
        Assert.Equal("no level template at resources/Stages/Stage7.json", level.Problem());
    }
}
