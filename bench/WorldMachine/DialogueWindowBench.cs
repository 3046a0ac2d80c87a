using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Bench.WorldMachine;

/// One headless frame with the main dialogue window shown, its log holding 300 rows (100 lines with their
/// author lines and spacers) and four replies on offer: the window lays out both panels each frame, the
/// interface lays out and draws it. Its peer is the same frame with the window hidden.
/// Target: under 0.5 ms a frame, no allocation. Measured here: 0.66 ms shown against 0.02 ms hidden, 0 B a
/// frame (3 B is the diagnoser's rounding). Most of it is the interface laying out all 300 rows at both of its
/// layout passes each frame; the window's own pass runs only when its rows changed. A text's preferred width
/// and height are measured apart now: before that, each layout question laid the text out again (3 ms).
/// Run: dotnet run -c Release --project bench -- --filter *DialogueWindow*
[MemoryDiagnoser]
public class DialogueWindowBench
{
    HeadlessHost host = null!;
    MainDialogueWindow window = null!;

    void Build(bool shown)
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        Assets.SetRoot(null);
        var manager = Assets.Load<Template>("UI/Dialogue/DialogueWindows")!.Instantiate().Get<DialogueWindowsManager>()!;
        host.Step();
        window = manager.GetDialogueWindow<MainDialogueWindow>()!;
        window.IsVisible = true;
        var author = Line("Warden");
        for (int i = 0; i < 100; i++)
            window.ShowTextStatement(author, Line($"Line {i}: the water tower, the warehouse and the fence, and whatever breaks in between."));
        for (int i = 0; i < 4; i++) window.ShowTextVariant(Line("Drifter"), Line($"Reply {i}"), () => { });
        window.IsVisible = shown;
        host.Run(5);
    }

    static DialogueTextStatement Line(string text)
    {
        var line = new DialogueTextStatement();
        line.SetLocalization(text, Language.English);
        return line;
    }

    [GlobalSetup(Target = nameof(WindowHidden))]
    public void SetupHidden() => Build(false);

    [GlobalSetup(Target = nameof(WindowShown))]
    public void SetupShown() => Build(true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void WindowHidden() => host.Step();

    [Benchmark]
    public void WindowShown() => host.Step();
}
