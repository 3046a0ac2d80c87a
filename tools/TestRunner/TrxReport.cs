/*
 * Reads the XML result file of one `dotnet test` run into counts, failures and seconds per class.
 * Read first maps test ids to class names from the test definitions, then goes through the results
 * once, counting each by outcome and adding its duration to its class. TestRun uses the counts and
 * failures for its verdict and the seconds for the next split.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Fallow.Tools.TestRunner;

/// A failed test: its name, its message and the first lines of its stack.
public sealed record FailedTest(string Name, string Message, string Stack);

/// What one test process wrote in its result file.
public sealed class TrxReport
{
    /// <summary>
    /// Element names match only together with their namespace; without it the searches below would
    /// find nothing.
    /// </summary>
    static readonly XNamespace Ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    public int Passed { get; private set; }
    public int Failed => Failures.Count;
    /// Results that neither passed nor failed (skipped tests).
    public int Other { get; private set; }
    public List<FailedTest> Failures { get; } = new();
    /// Seconds of the tests of each class.
    public Dictionary<string, double> ClassSeconds { get; } = new(StringComparer.Ordinal);

    public static TrxReport Read(string path)
    {
        var report = new TrxReport();
        var root = XDocument.Load(path).Root ?? throw new InvalidDataException($"{path} is empty");
        // Results name their test only by id here, so the class comes from the definitions.
        // Grouping keeps the first of any repeated id, on which ToDictionary alone would throw.
        var classOf = root.Descendants(Ns + "UnitTest")
            .Select(t => (Id: (string?)t.Attribute("id"), Class: (string?)t.Element(Ns + "TestMethod")?.Attribute("className")))
            .Where(t => t.Id is not null && t.Class is not null)
            .GroupBy(t => t.Id!)
            .ToDictionary(g => g.Key, g => g.First().Class!);
        foreach (var r in root.Descendants(Ns + "UnitTestResult"))
        {
            switch ((string?)r.Attribute("outcome"))
            {
                case "Passed": report.Passed++; break;
                case "Failed":
                    var message = (string?)r.Descendants(Ns + "Message").FirstOrDefault() ?? "";
                    var stack = (string?)r.Descendants(Ns + "StackTrace").FirstOrDefault() ?? "";
                    report.Failures.Add(new FailedTest((string?)r.Attribute("testName") ?? "?", message.Trim(), stack.Trim()));
                    break;
                default: report.Other++; break;
            }
            // A duration of "00:00:01.5000000" adds 1.5 seconds, whatever the outcome. A result
            // without a known id or readable duration adds no time but is still counted above.
            if ((string?)r.Attribute("testId") is { } id && classOf.TryGetValue(id, out var cls)
                && TimeSpan.TryParse((string?)r.Attribute("duration"), CultureInfo.InvariantCulture, out var d))
                report.ClassSeconds[cls] = report.ClassSeconds.GetValueOrDefault(cls) + d.TotalSeconds;
        }
        return report;
    }
}
