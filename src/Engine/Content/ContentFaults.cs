using Fallow.Engine.Platform;

namespace Fallow.Engine.Content;

/// One fault found in a content file: the file, the place inside it, what is wrong.
public readonly record struct ContentFault(string File, string Place, string Message)
{
    public override string ToString() => Place.Length == 0 ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}

/// Where content faults go: one error line each, and to every collector open at the time (the lint).
public static class ContentFaults
{
    static readonly List<List<ContentFault>> collectors = new();

    /// Adds every fault reported until the result is disposed to the list.
    public static IDisposable Collect(List<ContentFault> into)
    {
        collectors.Add(into);
        return new Closer(into);
    }

    /// Reports one fault: one error line naming the file and the place.
    public static void Report(string file, string place, string message)
    {
        var fault = new ContentFault(file, place, message);
        Log.Error(fault.ToString());
        foreach (var c in collectors) c.Add(fault);
    }

    sealed class Closer : IDisposable
    {
        List<ContentFault>? list;
        public Closer(List<ContentFault> l) => list = l;
        public void Dispose() { if (list is not null) collectors.Remove(list); list = null; }
    }
}
