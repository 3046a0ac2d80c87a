/*
 * Checks the two halves of the test runner: dividing test classes over processes, and reading back
 * what those processes did. TestSplit turns classes with known or estimated seconds into Shards,
 * whose parts carry the filter that picks their classes from one assembly. TrxReport then reads a
 * process's result file, and TestRun.Problem decides whether the process itself counts as a
 * failure. The tests use made-up classes and small temporary files, except one that reads this
 * test assembly.
 */
using Fallow.Tools.TestRunner;

namespace Fallow.Game.Tests.tools;

/// The runner behind ./test: the fixed split of test classes over processes and how their results are counted.
public class TestRunnerTests
{
    /// <summary>
    /// Every third class, starting with the first, goes to assembly A and the others to B.
    /// Classes(1, 2, 3) gives A Ns.C00, B Ns.C01 and B Ns.C02; two digits keep the order by name
    /// the same as the order by index.
    /// </summary>
    static List<TestClass> Classes(params double[] seconds)
        => seconds.Select((s, i) => new TestClass(i % 3 == 0 ? "A" : "B", $"Ns.C{i:00}", s)).ToList();

    [Fact]
    public void Every_class_runs_in_one_process_the_same_split_every_time_and_the_longest_process_ends_near_the_average()
    {
        var classes = Classes(40, 3, 3, 7, 12, 1, 1, 1, 30, 25, 2, 9, 9, 4, 18, 6, 5, 5, 0.5, 0.2, 11, 14);
        var split = TestSplit.Split(classes, 5);
        Assert.Equal(5, split.Count);
        var placed = split.SelectMany(s => s.Parts.SelectMany(p => p.Classes.Select(c => (p.Assembly, c)))).ToList();
        // Comparing the full sorted lists catches a lost class as well as one placed twice.
        Assert.Equal(classes.Select(c => (c.Assembly, c.Name)).OrderBy(x => x), placed.OrderBy(x => x));

        // The same classes in reverse order must give the same split, down to the filters, so the
        // result can't depend on how the classes were listed.
        var again = TestSplit.Split(classes.AsEnumerable().Reverse().ToList(), 5);
        Assert.Equal(Describe(split), Describe(again));

        // The seconds add up to 206.7, about 41.3 for each of five processes. The longest class
        // takes 40, so it fits within the average, and the bound allows 12 s and two process
        // starts on top.
        double total = classes.Sum(c => c.Seconds), longest = split.Max(s => s.Seconds);
        Assert.True(longest <= total / 5 + 2 * TestSplit.StartSeconds + 12, $"the longest process takes {longest} s of {total} s over 5");
        // Single also fails if two processes hold the class.
        Shard Of(string name) => split.Single(s => s.Parts.Any(p => p.Classes.Contains(name)));
        Assert.NotEqual(Of("Ns.C00").Index, Of("Ns.C08").Index);   // the two longest classes

        // More processes than classes: one class each.
        Assert.Equal(3, TestSplit.Split(Classes(1, 2, 3), 8).Count);
        Assert.Single(TestSplit.Split(Classes(1, 2, 3), 1));
    }

    /// <summary>
    /// Writes a split as text, in order and with the filters, so two splits compare as one string
    /// and a failure shows where they differ.
    /// </summary>
    static string Describe(List<Shard> split)
        => string.Join(" / ", split.Select(s => string.Join(" ", s.Parts.Select(p => p.Assembly + ":" + string.Join(",", p.Classes) + ":" + p.Filter))));

    /// <summary>
    /// Nine classes give A three and B six, spread over three processes. In each assembly one part
    /// excludes by name what the others run, so a class the split has never heard of still runs
    /// there, and exactly once.
    /// </summary>
    [Fact]
    public void Each_assembly_has_one_part_that_runs_whatever_the_others_do_not_name()
    {
        var split = TestSplit.Split(Classes(5, 5, 5, 5, 5, 5, 5, 5, 5), 3);
        foreach (var assembly in new[] { "A", "B" })
        {
            var parts = split.SelectMany(s => s.Parts).Where(p => p.Assembly == assembly).ToList();
            var rest = Assert.Single(parts, p => p.TakesTheRest);
            var others = parts.Where(p => p != rest).SelectMany(p => p.Classes).OrderBy(c => c).ToList();
            Assert.Equal(others, rest.OthersClasses);
            // Exclusions are joined with & because all must hold, inclusions below with | because
            // one is enough. The dot after the name ends the match, so Ns.C1 would not also pick
            // Ns.C10.
            Assert.Equal(string.Join("&", others.Select(c => $"FullyQualifiedName!~{c}.")), rest.Filter);
            foreach (var p in parts.Where(p => p != rest))
                Assert.Equal(string.Join("|", p.Classes.Select(c => $"FullyQualifiedName~{c}.")), p.Filter);
        }
        // An assembly run by one process alone runs whole, and the filter's own characters in a name are escaped.
        Assert.Null(new ShardPart("A", new[] { "Ns.C" }, true, Array.Empty<string>()).Filter);
        Assert.Equal(@"FullyQualifiedName~Ns.C\(1\)\|\!.", new ShardPart("A", new[] { "Ns.C(1)|!" }, false, Array.Empty<string>()).Filter);
    }

    [Fact]
    public void The_classes_read_from_a_built_assembly_are_those_with_tests()
    {
        // Reads the built assembly this test runs from. The list must hold classes with tests,
        // leave out helpers and come in ordinal order, which does not vary with the machine's
        // culture.
        var classes = TestSplit.TestClasses(typeof(TestRunnerTests).Assembly.Location);
        Assert.Contains(typeof(TestRunnerTests).FullName!, classes);
        Assert.Contains(typeof(Framework.ActivityTests).FullName!, classes);
        Assert.DoesNotContain(typeof(TestGame).FullName!, classes);   // a helper, no tests of its own
        Assert.Equal(classes.OrderBy(c => c, StringComparer.Ordinal), classes);
    }

    [Fact]
    public void Recorded_seconds_survive_a_write_and_read_bad_lines_are_passed_over_and_a_new_class_counts_as_the_average()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fallow-durations-{Guid.NewGuid():N}.txt");
        try
        {
            TestSplit.WriteDurations(path, new Dictionary<string, double> { ["Ns.B"] = 2.34, ["Ns.A"] = 10 });
            // A line is seconds, then a name. These break that in turn: no number, a negative one,
            // NaN, a blank line and seconds without a name. None may stop the reading or add an
            // entry.
            File.AppendAllText(path, "\nnot-a-number Ns.C\n-3 Ns.D\nNaN Ns.E\n   \n4\n");
            var read = TestSplit.ReadDurations(path);
            // Compares to one decimal, so 2.34 passes as 2.3.
            Assert.Equal(new[] { ("Ns.A", 10.0), ("Ns.B", 2.3) }, read.OrderBy(p => p.Key).Select(p => (p.Key, Math.Round(p.Value, 1))));
            // Ns.New takes the average of the recorded classes in its own assembly, here 10 from
            // Ns.A alone and not the 6.2 over both records. Assembly Y has no record at all, so
            // its class counts as 1 second.
            var estimated = TestSplit.Estimate(new[] { ("X", (IReadOnlyList<string>)new[] { "Ns.A", "Ns.New" }), ("Y", new[] { "Ns.Other" }) }, read);
            Assert.Equal(new[] { 10.0, 10.0, 1.0 }, estimated.Select(c => c.Seconds));
            Assert.Empty(TestSplit.ReadDurations(path + ".missing"));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// One passed, one failed and one unexecuted test in two classes. A result names its class only
    /// through testId and the matching definition. The raw string drops the common indentation,
    /// which the XML declaration needs, as it must stand at the very start.
    /// </summary>
    const string Trx = """
        <?xml version="1.0" encoding="utf-8"?>
        <TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010">
          <Results>
            <UnitTestResult testId="1" testName="Ns.A.Works" duration="00:00:01.5000000" outcome="Passed" />
            <UnitTestResult testId="2" testName="Ns.A.Breaks" duration="00:00:00.5000000" outcome="Failed">
              <Output><ErrorInfo><Message>Assert.True() Failure
        Expected: True</Message><StackTrace>at Ns.A.Breaks() in A.cs:line 9
        at one
        at two
        at three
        at four</StackTrace></ErrorInfo></Output>
            </UnitTestResult>
            <UnitTestResult testId="3" testName="Ns.B.Later" duration="00:00:02" outcome="NotExecuted" />
          </Results>
          <TestDefinitions>
            <UnitTest id="1"><TestMethod className="Ns.A" name="Works" /></UnitTest>
            <UnitTest id="2"><TestMethod className="Ns.A" name="Breaks" /></UnitTest>
            <UnitTest id="3"><TestMethod className="Ns.B" name="Later" /></UnitTest>
          </TestDefinitions>
        </TestRun>
        """;

    /// <summary>
    /// TrxReport reads from a path, so the text goes through a temporary file. The unique name
    /// keeps tests running side by side apart, and the file is deleted even if reading throws.
    /// </summary>
    static TrxReport Report(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fallow-trx-{Guid.NewGuid():N}.trx");
        File.WriteAllText(path, text);
        try { return TrxReport.Read(path); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_result_file_gives_the_counts_each_failure_with_its_message_and_stack_and_the_seconds_of_each_class()
    {
        var report = Report(Trx);
        Assert.Equal((1, 1, 1), (report.Passed, report.Failed, report.Other));
        var failure = Assert.Single(report.Failures);
        Assert.Equal("Ns.A.Breaks", failure.Name);
        Assert.StartsWith("Assert.True() Failure", failure.Message);
        Assert.StartsWith("at Ns.A.Breaks() in A.cs:line 9", failure.Stack);
        // 1.5 + 0.5 = 2.0, so failed tests count towards their class's time. The 2 seconds of the
        // unexecuted test count for Ns.B too.
        Assert.Equal(2.0, report.ClassSeconds["Ns.A"], 3);
        Assert.Equal(2.0, report.ClassSeconds["Ns.B"], 3);
    }

    [Fact]
    public void A_process_that_wrote_nothing_found_nothing_crashed_or_was_cut_short_counts_as_one_more_failed()
    {
        // Three reports for the cases below: one with a failure, the same with that failure turned
        // into a pass, and one that is valid but empty.
        var some = Report(Trx);
        var passing = Report(Trx.Replace("outcome=\"Failed\"", "outcome=\"Passed\""));
        var none = Report("""<TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010"><Results /></TestRun>""");
        // Problem takes the exit code, the report or null, and whether the run was cut short. It
        // returns a text when the process itself must count as a failure, and null otherwise.
        Assert.Contains("no results", TestRun.Problem(0, null, false));
        Assert.Contains("found no tests", TestRun.Problem(0, none, false));
        // Nothing in the report failed, so the exit code is the one sign of the crash.
        Assert.Contains("exit code 134", TestRun.Problem(134, passing, false));
        Assert.Contains("aborted", TestRun.Problem(1, some, true));
        // Same code and report as the line before but not cut short: the failure is already in the
        // report's count, and a text here would count it twice.
        Assert.Null(TestRun.Problem(1, some, false));        // failed tests: their failures count
        Assert.Null(TestRun.Problem(0, passing, false));
    }
}
