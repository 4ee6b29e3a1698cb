namespace Kestrune.App;

/// <summary>
/// The exit codes of the program, and what gives each one. Every early end of a run is a <see cref="RunStopped"/>
/// carrying one of these; <see cref="AppHost"/> prints its message after "error: " and exits with the code.
/// </summary>
public enum ExitCode
{
    /// <summary>The run played its frames (or printed what was asked) and caught no exception.</summary>
    Done = 0,

    /// <summary>
    /// The content or the run failed: the build list cannot be read, a scene does not load, the touch bridge
    /// cannot listen, an exception was caught in any frame, the report or the screenshot could not be written, or the
    /// run crashed (an exception escaped a frame, the display was lost: a crash report is in the data folder).
    /// </summary>
    Failed = 1,

    /// <summary>
    /// The command line is wrong: a bad flag or value, an unknown scene, an input script that does not parse, or
    /// a window that was asked for (--window, --fullscreen, --screenshot) and cannot be opened.
    /// </summary>
    Usage = 2,
}
