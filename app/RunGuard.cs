using System.Runtime.InteropServices;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Kestrune.App;

/// <summary>
/// What ends a run from outside the game: SIGTERM, SIGINT and SIGHUP end it as the window's close button does (the
/// loop stops, the report is written, the process exits normally); an exception that escapes the frame, an unhandled
/// exception on another thread, or a lost display write the crash report (<see cref="CrashLog"/>), say where it is,
/// write the run report when one was asked for, and the run exits 1. Created on the main thread for one run; signals
/// and unhandled exceptions arrive on other threads.
/// </summary>
public sealed class RunGuard : IDisposable
{
    readonly SceneRunner _runner;
    readonly int _seed;
    readonly InputRecorder _input;
    readonly Func<RunReport> _report;
    readonly string? _reportFile;
    readonly TextWriter _err;
    readonly LogHistory _history = new();
    readonly List<PosixSignalRegistration> _signals = new();
    volatile int _stopSignal;
    int _crashed;

    public RunGuard(SceneRunner runner, int seed, InputRecorder input, Func<RunReport> report, string? reportFile, TextWriter err)
    {
        (_runner, _seed, _input, _report, _reportFile, _err) = (runner, seed, input, report, reportFile, err);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _signals.Add(PosixSignalRegistration.Create(signal, Stop));
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        RaylibRenderBackend.OnDisplayLost(OnDisplayLost);
    }

    /// <summary>True once a signal asked the run to end; the frame loop stops at the end of the frame.</summary>
    public bool Stopping => _stopSignal != 0;

    /// <summary>The crash report written for this run; null when it did not crash.</summary>
    public string? CrashReport { get; private set; }

    void Stop(PosixSignalContext context)
    {
        // Handled here: the run ends at the end of its frame, as when the window is closed.
        context.Cancel = true;
        _stopSignal = (int)context.Signal;
        Log.Info($"{context.Signal} received: ending the run as the window's close button does");
    }

    /// <summary>An exception escaped the frame on the main thread: the crash report is written, the run ends.</summary>
    public void Crashed(Exception e) => WriteCrash($"{e.GetType().Name}: {e.Message}", e, writeRunReport: false);

    void OnUnhandled(object? sender, UnhandledExceptionEventArgs args) =>
        WriteCrash($"an unhandled exception on another thread", args.ExceptionObject as Exception, writeRunReport: true);

    // The X library calls this inside a window call when the server is gone; the process ends right after.
    void OnDisplayLost() => WriteCrash("the display was lost (the X server ended or closed the window's connection)", null, writeRunReport: true);

    void WriteCrash(string what, Exception? error, bool writeRunReport)
    {
        if (Interlocked.Exchange(ref _crashed, 1) != 0) return;
        var facts = new CrashLog.Facts(what, error, _runner.ActiveScene.name, _runner.FrameCount, _seed, _history.Lines(), _input);
        try
        {
            CrashReport = CrashLog.Write(facts);
            _err.WriteLine($"error: the run crashed ({what}); crash report: {CrashReport}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"error: the run crashed ({what}); the crash report could not be written: {e.Message}");
            _err.WriteLine(CrashLog.Describe(facts, null));
        }
        // A crash that ends the process here gets its run report now; one on the main thread goes on to the usual one.
        if (writeRunReport && _reportFile is not null)
        {
            try { _report().Write(_reportFile); }
            catch (Exception e) { _err.WriteLine($"error: cannot write the report to {_reportFile}: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _history.Dispose();
    }
}
