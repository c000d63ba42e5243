using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tandrel.Desktop;

/// <summary>
/// Puts text on the system clipboard through the machine's own clipboard program (wl-copy, xclip or xsel on Linux,
/// clip on Windows, pbcopy on macOS), the text on its standard input and its arguments as a list, never a shell line.
/// The X11 and Wayland programs hand the text to a copy of themselves that stays behind to serve it to whoever pastes,
/// still holding the pipes it was given: only the program's own exit is waited for, never the end of its output.
/// </summary>
public sealed class SystemClipboard
{
    /// <summary>One clipboard program and the arguments that make it take its standard input for the clipboard.</summary>
    public readonly record struct Tool(string program, string[] arguments);

    /// <summary>How long a clipboard program may take to take the text before it is given up on (and stopped).</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly IReadOnlyList<Tool> tools;
    private readonly TimeSpan timeout;

    public SystemClipboard(IReadOnlyList<Tool> tools, TimeSpan? timeout = null)
    {
        this.tools = tools;
        this.timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>The clipboard programs of this machine, in the order they are tried; none without a display server to hold the text.</summary>
    public static SystemClipboard ForThisMachine()
    {
        var tools = new List<Tool>();
        if (OperatingSystem.IsWindows()) tools.Add(new Tool("clip.exe", []));
        else if (OperatingSystem.IsMacOS()) tools.Add(new Tool("pbcopy", []));
        else
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) tools.Add(new Tool("wl-copy", []));
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                tools.Add(new Tool("xclip", ["-selection", "clipboard"]));
                tools.Add(new Tool("xsel", ["--clipboard", "--input"]));
            }
        }
        return new SystemClipboard(tools);
    }

    /// <summary>True once one of the programs took the text; false (with the reasons in the log) when none did.</summary>
    public bool Copy(string text)
    {
        if (tools.Count == 0)
        {
            LogFile.Warning("No clipboard: there is no display server here to hold copied text");
            return false;
        }
        var reasons = new List<string>();
        foreach (Tool tool in tools)
        {
            string? problem = Run(tool, text);
            if (problem is null)
            {
                LogFile.Info($"Copied {text.Length} characters to the clipboard with {tool.program}");
                return true;
            }
            reasons.Add($"{tool.program}: {problem}");
        }
        LogFile.Warning("Could not copy to the clipboard (" + string.Join("; ", reasons) + ")");
        return false;
    }

    /// <summary>Null when the program took the text, else what went wrong.</summary>
    private string? Run(Tool tool, string text)
    {
        var start = new ProcessStartInfo
        {
            FileName = tool.program,
            UseShellExecute = false,
            RedirectStandardInput = true,
            // Its own pipes, not the game's console: the copy left serving the clipboard keeps them.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        };
        foreach (string argument in tool.arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("it did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return "not started: " + e.Message;
        }
        using (process)
        {
            try
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // It went before it read the text; its exit code and message say why.
            }
            // The timed wait returns at the program's exit; the untimed one would also wait for its pipes to close.
            if (!process.WaitForExit(timeout))
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
                return $"no answer within {timeout.TotalSeconds:0.#} s";
            }
            if (process.ExitCode == 0) return null;
            return $"exit {process.ExitCode}" + (Said(process) is { Length: > 0 } said ? ": " + said : "");
        }
    }

    /// <summary>
    /// What a program that failed wrote on its error output. Read only then: one that succeeded may have left a copy of
    /// itself holding the pipe open, and one that failed has nothing left to keep it from ending.
    /// </summary>
    private static string Said(Process process)
    {
        Task<string> reading = process.StandardError.ReadToEndAsync();
        if (!reading.Wait(TimeSpan.FromMilliseconds(500))) return "";
        process.StandardError.Dispose();
        return reading.Result.Trim();
    }
}
