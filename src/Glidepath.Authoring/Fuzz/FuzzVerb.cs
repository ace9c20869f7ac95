/*
 * Runs the fuzzer over many inputs and prints a table of how they fared. Fuzz starts one thread
 * per job; each runs Drive, which takes indices from a shared counter, sends them to a worker
 * process and stores one result per index. The worker runs Work, answering each index line with
 * one tab-separated line that Format writes and Parse reads. Once the threads have ended,
 * WriteTable sums the results and remakes the inputs worth showing from their indices. A single
 * index given with --only skips the processes and runs at once.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// <c>fuzz --count N --seed S</c>: damaged copies of every shipped content file, run at scale. Inputs run in worker
/// processes (this tool again, with a verb the usage does not list), so an input that hangs or eats memory can be
/// stopped from outside and counted; the table gives clean errors, loads, exceptions, kills and inputs over a second,
/// per kind of mutation.
/// </summary>
public static class FuzzVerb
{
    /// <summary>
    /// StartWorker launches the tool with this name and WorkerCommand answers to it, so both must
    /// use the same constant.
    /// </summary>
    public const string WorkerVerb = "fuzz-worker";

    /// <summary>An input slower than this is counted as over the time an input may take.</summary>
    public const double SlowMilliseconds = 1000;

    /// <summary><c>fuzz [--count N] [--seed S] ...</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["fuzz", .. args], output, error);

    internal static Command Command()
    {
        var count = ToolCommandLine.NumberOption("--count", "N", "how many damaged inputs to run", defaultValue: 20_000, min: 1);
        var seed = ToolCommandLine.SeedOption("the seed the inputs are made from; the same seed makes the same inputs");
        var jobs = ToolCommandLine.OptionalNumberOption("--jobs", "N", "worker processes side by side (default: as many as the processors and memory allow)", min: 1);
        var timeout = ToolCommandLine.NumberOption("--timeout", "SECONDS", "stop a worker that spends longer on one input", defaultValue: 10, min: 1);
        var memory = ToolCommandLine.NumberOption("--memory", "MB", "stop a worker that uses more memory", defaultValue: 2048, min: 256);
        var show = ToolCommandLine.NumberOption("--show", "N", "examples shown per kind of outcome", defaultValue: 5, min: 0);
        var only = ToolCommandLine.OptionalNumberOption("--only", "INDEX", "run only this input, in this process, and say what was done to it", min: 0);
        var command = new Command("fuzz", "damaged copies of every shipped content file, each checked, loaded and woken in a worker process; " +
            "a table of clean errors, loads, exceptions, kills and inputs over 1 s")
        {
            count, seed, jobs, timeout, memory, show, only,
        };
        // An option left out becomes a value it cannot otherwise have: 0 jobs means work the
        // number out, and -1 means no single input was asked for.
        command.SetAction(parsed => Fuzz(parsed.GetValue(count), parsed.GetValue(seed), parsed.GetValue(jobs) ?? 0, parsed.GetValue(timeout), parsed.GetValue(memory),
            parsed.GetValue(show), parsed.GetValue(only) ?? -1, parsed.InvocationConfiguration.Output));
        return command;
    }

    /// <summary>The worker's verb, which the usage does not list: <c>fuzz-worker SEED ROOT</c>.</summary>
    internal static Command WorkerCommand()
    {
        var command = ToolCommandLine.Passthrough(WorkerVerb, "one fuzz worker: input indices in, results out", (args, output, _) => Work(args, Console.In, output));
        command.Hidden = true;
        return command;
    }

    private static int Fuzz(int count, int seed, int jobs, int timeout, int memory, int show, int only, TextWriter output)
    {
        string root = ContentLibrary.FindRoot(AppContext.BaseDirectory);
        // Neither the time nor the memory limit applies here, since both are enforced by Drive
        // from outside the process. The exit code is 0 whatever the outcome.
        if (only >= 0)
        {
            // One input in this process, with what it was, for a closer look.
            using var fuzzer = new ContentFuzzer(root, seed);
            // Made separately from the run because the result does not carry the description.
            var input = fuzzer.Mutator.Make(only);
            var result = fuzzer.Run(input);
            output.WriteLine($"#{only} {input.File} {input.Mutation}: {input.Description}");
            output.WriteLine($"{result.Outcome} in {result.Milliseconds:0} ms, {result.AllocatedBytes >> 20} MB allocated, {result.LoggedErrors} error(s) logged while awake");
            if (result.Detail.Length > 0) output.WriteLine(result.Detail);
            return 0;
        }
        if (jobs == 0)
        {
            // As many workers as the machine has processors and memory for, each at its cap.
            long machine = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // Leaves a fifth of the memory and one processor free. 16 GB at 2048 MB each gives 8 *
            // 4 / 5 = 6 workers, if there are at least 7 processors. The cast comes before the
            // shift because 2048 << 20 no longer fits an int, and the inner Max keeps Clamp's
            // upper bound from falling below 1 on a single processor.
            jobs = (int)Math.Clamp(machine / ((long)memory << 20) * 4 / 5, 1, Math.Max(1, Environment.ProcessorCount - 1));
        }
        output.WriteLine($"fuzz: {count} inputs, seed {seed}, {jobs} workers; a worker is stopped after {timeout} s on one input or at {memory} MB");
        // Needs no lock: each index is handed out once, so no two threads write the same element.
        var results = new FuzzResult[count];
        // An array of one, so that the threads share the counter and Interlocked can take a
        // reference to it. It starts at -1 because Increment returns the new value, which makes
        // the first index 0.
        var next = new[] { -1 };
        var clock = Stopwatch.StartNew();
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            threads[j] = new Thread(() => Drive(seed, count, TimeSpan.FromSeconds(timeout), (long)memory << 20, results, next)) { IsBackground = true };
            threads[j].Start();
        }
        // The table may be written only after this, when each slot has run out of indices and the
        // results are complete.
        foreach (var t in threads) t.Join();
        output.WriteLine($"ran in {clock.Elapsed.TotalSeconds:0.0} s");
        // Built from the same files and seed as the workers' mutators, so it can name the kind and
        // description of an index without their being sent over the pipe.
        WriteTable(results, new ContentMutator(root, seed), output, show);
        return 0;
    }

    /// <summary>One worker slot: takes the next input, hands it to its worker and watches the worker's time and memory.</summary>
    private static void Drive(int seed, int count, TimeSpan timeout, long memoryCap, FuzzResult[] results, int[] next)
    {
        Process? worker = null;
        // The slot's own content folder, made afresh for every worker: one stopped mid-input leaves its damage behind.
        string? root = null;
        try
        {
            while (true)
            {
                // Indices are taken one at a time rather than shared out beforehand, so a slot
                // held up by a slow input does not leave a block of others waiting.
                int index = Interlocked.Increment(ref next[0]);
                if (index >= count) return;
                if (worker == null)
                {
                    // Stop has already waited for the old worker to end, so it should no longer
                    // hold files open here.
                    if (root != null) Directory.Delete(root, recursive: true);
                    root = ContentFuzzer.CopyOf(ContentLibrary.FindRoot(AppContext.BaseDirectory));
                    worker = StartWorker(seed, root);
                }
                // One line out, then one line back before the next is sent; the answers are
                // matched to their inputs by this order alone.
                worker.StandardInput.WriteLine(index.ToString(CultureInfo.InvariantCulture));
                worker.StandardInput.Flush();
                var line = worker.StandardOutput.ReadLineAsync();
                var clock = Stopwatch.StartNew();
                string? stopped = null;
                // Wakes every 50 ms to look at the limits, so a worker can overrun them by about
                // that long before it is noticed.
                while (!line.Wait(50))
                {
                    if (clock.Elapsed > timeout) stopped = $"no answer within {timeout.TotalSeconds:0} s";
                    else
                    {
                        // Process keeps the figures it read first; without Refresh the working set
                        // would not move and the cap would not be noticed.
                        worker.Refresh();
                        if (worker.WorkingSet64 > memoryCap) stopped = $"{worker.WorkingSet64 >> 20} MB in use";
                    }
                    if (stopped == null) continue;
                    Stop(worker);
                    // Null makes the next turn of the outer loop start a fresh worker in a fresh
                    // folder.
                    worker = null;
                    break;
                }
                if (stopped != null)
                {
                    // The worker was stopped before it could report, so the allocated bytes and
                    // logged errors are 0 and the time is the one measured here.
                    results[index] = new FuzzResult(index, FuzzOutcome.Killed, clock.Elapsed.TotalMilliseconds, 0, 0, stopped);
                    continue;
                }
                // A null line means the worker closed its output, which happens when its process
                // ends; a line Parse cannot make out is treated the same way.
                var answer = line.Result == null ? null : Parse(line.Result);
                if (answer == null)
                {
                    // The worker died on the input (a stack overflow, say): an exception of its own kind.
                    worker!.WaitForExit(5000);
                    // The output can close shortly before the process has ended, hence the wait
                    // for the exit code. A worker still running after 5 s is shown as "?" and then
                    // killed.
                    string code = worker.HasExited ? worker.ExitCode.ToString(CultureInfo.InvariantCulture) : "?";
                    Stop(worker);
                    worker = null;
                    results[index] = new FuzzResult(index, FuzzOutcome.Exception, clock.Elapsed.TotalMilliseconds, 0, 0, $"the worker died (exit code {code})");
                    continue;
                }
                results[index] = answer with { Index = index };
            }
        }
        finally
        {
            // Also the normal way out: an idle worker is still waiting for its next line and is
            // killed. The folder goes second, since the worker works in it.
            if (worker != null) Stop(worker);
            if (root != null) Directory.Delete(root, recursive: true);
        }
    }

    private static void Stop(Process worker)
    {
        try
        {
            // The process may end by itself between the test and the kill; the
            // InvalidOperationException this can raise is ignored. The wait that follows gives the
            // files time to be released before a caller deletes the folder.
            if (!worker.HasExited) worker.Kill(entireProcessTree: true);
            worker.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        worker.Dispose();
    }

    private static Process StartWorker(int seed, string root)
    {
        var start = ToolProcess.StartInfo(WorkerVerb, redirectInput: true);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(root);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"the fuzz worker {start.FileName} did not start");
        // What the game logs to the console while an input wakes is of no interest here; it must not fill the pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The worker's side: <c>fuzz-worker SEED ROOT</c> (ROOT a copy of the content folder to work in), then one input
    /// index a line on standard input, one result a line out.
    /// </summary>
    public static int Work(IReadOnlyList<string> args, TextReader input, TextWriter output)
    {
        // A missing or unreadable seed becomes 1.
        int seed = args.Count > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 1;
        string shipped = ContentLibrary.FindRoot(AppContext.BaseDirectory);
        // Given a ROOT, the fuzzer works there and leaves the folder for Drive to remove; without
        // one it makes a copy and deletes it at the end.
        using var fuzzer = new ContentFuzzer(shipped, seed, args.Count > 1 ? args[1] : null);
        // Ends when standard input is closed.
        while (input.ReadLine() is { } line)
        {
            // Takes digits only, without sign or spaces. Any other line is passed over and gets no
            // answer.
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
            var result = fuzzer.Run(index);
            output.WriteLine(Format(result));
            // Drive is waiting for this line; left in a buffer, it would look like an input that
            // hangs.
            output.Flush();
            if (result.AllocatedBytes > 256 << 20)
            {
                // Hand a large input's memory back, so the next input is not stopped for it.
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                // The compaction mode set above applies to the next blocking full collection and
                // then resets, so it has to be set first and each time. Drive already has its
                // answer by now, so this work falls into the wait for the next input.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }
        return 0;
    }

    /// <summary>
    /// Six fields in the order Parse expects. Numbers use the invariant culture, so a decimal comma
    /// cannot creep in, and the free text comes last with its tabs removed, so it cannot add a
    /// field.
    /// </summary>
    private static string Format(FuzzResult r) => string.Join('\t',
        r.Index.ToString(CultureInfo.InvariantCulture), r.Outcome.ToString(), r.Milliseconds.ToString("0.0", CultureInfo.InvariantCulture),
        r.AllocatedBytes.ToString(CultureInfo.InvariantCulture), r.LoggedErrors.ToString(CultureInfo.InvariantCulture), OneLine(r.Detail));

    private static string OneLine(string text)
    {
        text = text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
        // 397 characters and three dots make exactly 400.
        return text.Length <= 400 ? text : text[..397] + "...";
    }

    private static FuzzResult? Parse(string line)
    {
        var parts = line.Split('\t');
        // Null tells Drive that this is no result line, and it then replaces the worker.
        if (parts.Length < 6 || !Enum.TryParse<FuzzOutcome>(parts[1], out var outcome)) return null;
        return new FuzzResult(int.Parse(parts[0], CultureInfo.InvariantCulture), outcome, double.Parse(parts[2], CultureInfo.InvariantCulture),
            long.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture), parts[5]);
    }

    private static void WriteTable(FuzzResult[] results, ContentMutator mutator, TextWriter output, int show)
    {
        // The column widths are repeated in Row.Line and have to be changed in both places.
        output.WriteLine($"{"mutation",-14}{"inputs",8}{"clean errors",14}{"loads",8}{"exceptions",12}{"kills",7}{"over 1 s",10}{"woke with errors",18}{"slowest ms",12}");
        var total = new Row();
        // Sorted by enum value, so the rows come in the order the kinds are declared, and a kind
        // no input reached has no row.
        var rows = new SortedDictionary<FuzzMutation, Row>();
        var examples = new List<string>();
        int exceptions = 0, kills = 0, slow = 0;
        foreach (var r in results)
        {
            var kind = mutator.KindOf(r.Index);
            if (!rows.TryGetValue(kind, out var row)) rows[kind] = row = new Row();
            row.Add(r);
            total.Add(r);
            bool interesting = r.Outcome is FuzzOutcome.Exception or FuzzOutcome.Killed || r.Milliseconds > SlowMilliseconds;
            if (!interesting) continue;
            // Each outcome has its own count, so many exceptions cannot crowd out the examples of
            // kills. An input that was slow and also failed counts under its failure, so slow here
            // can be lower than the "over 1 s" column.
            int seen = r.Outcome == FuzzOutcome.Exception ? ++exceptions : r.Outcome == FuzzOutcome.Killed ? ++kills : ++slow;
            if (seen > show) continue;
            // Remade only for the examples shown, since an input can be many megabytes of text.
            var input = mutator.Make(r.Index);
            examples.Add($"#{r.Index} {input.File} ({input.Description}): {r.Outcome}, {r.Milliseconds:0} ms{(r.Detail.Length > 0 ? ": " + OneLine(r.Detail) : "")}");
        }
        foreach (var (kind, row) in rows) output.WriteLine(row.Line(kind.ToString()));
        output.WriteLine(total.Line("all"));
        FuzzResult? slowest = null;
        // Killed inputs are left out because their time says only when they were stopped. On a tie
        // the lower index stays, and if all were killed there is no such line.
        foreach (var r in results)
            if (r.Outcome != FuzzOutcome.Killed && (slowest == null || r.Milliseconds > slowest.Milliseconds)) slowest = r;
        if (slowest != null)
        {
            var input = mutator.Make(slowest.Index);
            output.WriteLine($"slowest that finished: #{slowest.Index} {input.File} ({input.Description}): {slowest.Outcome}, {slowest.Milliseconds:0} ms{(slowest.Detail.Length > 0 ? ": " + OneLine(slowest.Detail) : "")}");
        }
        if (examples.Count == 0) return;
        output.WriteLine();
        output.WriteLine("examples (run one again with --only INDEX):");
        foreach (var e in examples) output.WriteLine("  " + e);
    }

    private sealed class Row
    {
        /// <summary>
        /// The first count equals the clean, loads, exceptions and kills counts together; slow and
        /// woke overlap with those, so a row's columns do not add up to its inputs.
        /// </summary>
        private int _inputs, _clean, _loads, _exceptions, _kills, _slow, _woke;
        private double _slowest;

        public void Add(FuzzResult r)
        {
            _inputs++;
            switch (r.Outcome)
            {
                case FuzzOutcome.CleanError: _clean++; break;
                case FuzzOutcome.Loaded: _loads++; break;
                case FuzzOutcome.Exception: _exceptions++; break;
                // Killed is the one outcome left, and a new outcome would be counted here as well.
                default: _kills++; break;
            }
            if (r.Milliseconds > SlowMilliseconds) _slow++;
            if (r.LoggedErrors > 0) _woke++;
            _slowest = Math.Max(_slowest, r.Milliseconds);
        }

        public string Line(string name) =>
            $"{name,-14}{_inputs,8}{_clean,14}{_loads,8}{_exceptions,12}{_kills,7}{_slow,10}{_woke,18}{_slowest,12:0}";
    }
}
