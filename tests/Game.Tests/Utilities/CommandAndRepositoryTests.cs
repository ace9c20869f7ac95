/*
 * Pins down two small helpers: a processor that runs commands and undoes them in the order they
 * were run, and a repository that holds one value per type. The commands write to a journal, so
 * the order of calls can be compared in one go, while the repository tests add, replace and remove
 * entries and look them up by type.
 */
using Orvel;

namespace Glidepath.Game.Tests.Utilities;

public class CommandAndRepositoryTests
{
    private sealed class Noted(string name, List<string> journal) : ICommand
    {
        public void Execute() => journal.Add(name + ".do");
        public void Undo() => journal.Add(name + ".undo");
    }

    [Fact]
    public void CommandsAreTakenBackOldestFirstAndAnEmptyQueueDoesNothing()
    {
        var journal = new List<string>();
        var processor = new CommandProcessor(1); // only room up front; more may be recorded
        processor.Process(new Noted("A", journal));
        processor.Process(new Noted("B", journal));
        processor.Undo();
        processor.Undo();
        // Two commands were recorded, so this third call finds the queue empty and must add
        // nothing to the journal.
        processor.Undo();
        Assert.Equal(["A.do", "B.do", "A.undo", "B.undo"], journal);
    }

    private class Animal { }
    private class Cow : Animal { }
    private class Sheep : Animal { }

    [Fact]
    public void EntriesAreKeyedByTheTypeArgumentNotTheValue()
    {
        var repository = new TypeRepository<Animal>();
        var first = new Cow();
        repository.TryCreateData(first);
        // The key Cow is taken, so this second cow is ignored and the first stays.
        repository.TryCreateData(new Cow());
        Assert.Same(first, repository.Get<Cow>());

        repository.OverrideData(new Sheep()); // never added: nothing is added
        Assert.False(repository.HasType<Sheep>());
        Assert.Throws<KeyNotFoundException>(() => repository.Get<Sheep>());

        repository.TryCreateData<Animal>(new Cow()); // kept under Animal, not Cow
        Assert.IsType<Cow>(repository.Get<Animal>());
        // The entry is found by the type argument alone, so null will do as the value.
        repository.Remove<Cow>(null!);
        Assert.False(repository.HasType<Cow>());
        Assert.True(repository.HasType<Animal>());
    }

    [Fact]
    public void ARepositoryOverAGivenMapSharesItAndAnEntryOfAnotherTypeReadsAsNothing()
    {
        // A sheep under the Cow key can only be set up through the map itself. Get then gives null
        // where a plain cast would throw.
        var map = new Dictionary<Type, Animal> { [typeof(Cow)] = new Sheep() };
        var repository = new TypeRepository<Animal>(map);
        Assert.Null(repository.Get<Cow>());
        // The key exists, so the value is replaced, and the change shows in the caller's own map.
        repository.OverrideData(new Cow());
        Assert.IsType<Cow>(map[typeof(Cow)]);
    }
}
