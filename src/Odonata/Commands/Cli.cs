using System.CommandLine;
using System.CommandLine.Invocation;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Hosting;
using Odonata.Game.Content.Scenes;
using Odonata.Scenes;

namespace Odonata.Commands;

/// <summary>
/// The odonata command line: play, sim and prefs. Exit 0 when all went well, 2 for a bad command
/// line (one line on stderr), 1 for anything else (the message names the log file).
/// </summary>
public static class Cli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    private static readonly ParserConfiguration ParserSettings = new()
    {
        // Arguments mean what they say: no @file expansion, no bundled short flags.
        ResponseFileTokenReplacer = null,
        EnablePosixBundling = false,
    };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, DeveloperScenes.WithGame(), WindowBackendFactory.Create);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, SceneCatalog scenes, Func<PlayOptions, IBackend>? window)
    {
        ArgumentNullException.ThrowIfNull(args);
        var ctx = new CliContext(stdout, stderr, scenes, window);
        var logToStderr = Log.ToStderr;
        var code = Failed;
        try
        {
            code = Dispatch(ctx, args);
        }
        catch (UsageException e)
        {
            code = Usage(ctx, e.Message);
        }
        catch (Exception e)
        {
            code = InternalError(ctx, e);
        }
        finally
        {
            // A cache still being written belongs to this run's data folder; finish it while the log is open.
            Odonata.Game.Content.GameContent.FinishCacheWrites();
            if (ctx.OpenedLog) Log.CloseFile();
            Log.ToStderr = logToStderr;
            foreach (var atExit in ctx.AtExit) atExit(code);
        }
        return code;
    }

    private static int Dispatch(CliContext ctx, string[] args)
    {
        // The parser would swallow a leading [word] as a directive.
        if (args.Length > 0 && args[0].StartsWith('[') && args[0].EndsWith(']'))
            return Usage(ctx, $"unrecognized command or argument '{args[0]}'");

        var play = new PlayCommand(ctx);
        var root = new RootCommand("Odonata, an arcade shooter. Without a command it plays in a window.\n" +
            "Exit status: 0 done, 1 failed (the game threw, or an internal error: see the log), 2 bad command line.")
        {
            play.Command,
            new SimCommand(ctx).Command,
            new PrefsCommand(ctx).Command,
            new SavesCommand(ctx).Command,
            new ReplayCommand(ctx).Command,
        };
        root.Directives.Clear();
        root.SetAction(_ => play.Run(PlayCommand.Defaults));

        var parsed = root.Parse(args, ParserSettings);
        if (parsed.Action is ParseErrorAction)
        {
            // A stray word explains the other complaints ("required command not provided"): name it first.
            if (parsed.UnmatchedTokens.Count > 0)
                return Usage(ctx, $"unrecognized command or argument '{parsed.UnmatchedTokens[0]}'");
            return Usage(ctx, parsed.Errors.Count > 0 ? parsed.Errors[0].Message : "bad command line");
        }
        return parsed.Invoke(new InvocationConfiguration
        {
            Output = ctx.Out,
            Error = ctx.Err,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    private static int Usage(CliContext ctx, string message)
    {
        ctx.Err.WriteLine($"odonata: {Values.OneLine(message)}");
        return BadArguments;
    }

    private static int InternalError(CliContext ctx, Exception e)
    {
        if (Log.FilePath is null)
        {
            // Never where a write just failed: trying there again would only lose this report too.
            foreach (var candidate in ErrorLogCandidates(ctx))
            {
                string? file;
                try
                {
                    file = candidate();
                    if (file is null || file == Log.FailedFilePath) continue;
                    Log.OpenFile(file);
                }
                catch (Exception logError) when (logError is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    continue;
                }
                ctx.OpenedLog = true;
                break;
            }
        }
        // The trace goes to the log only.
        Log.ToStderr = false;
        Log.Error($"internal error: {e}");
        // Read after the write: a log that failed on it has closed itself.
        var path = Log.FilePath;
        var where = path is null ? "" : $" (details in {path})";
        try
        {
            ctx.Err.WriteLine($"odonata: internal error: {Values.OneLine(e.Message)}{where}");
        }
        catch (IOException)
        {
            // No terminal either: the exit code is all there is.
        }
        return Failed;
    }

    /// <summary>
    /// Where an internal error's details go when no log is open: the data folder, else the user's own cache
    /// folder, else a new folder of the user's own in the temporary folder (never a fixed name there, which
    /// another user could have made first or could read).
    /// </summary>
    private static IEnumerable<Func<string?>> ErrorLogCandidates(CliContext ctx)
    {
        if (ctx.LogDirectory is { } data) yield return () => Path.Combine(data, "odonata.log");
        yield return () => RunSetup.UserCacheFolder() is { } cache ? Path.Combine(cache, "odonata-error.log") : null;
        yield return () => Path.Combine(Directory.CreateTempSubdirectory($"odonata-{SafeUserName()}-").FullName, "odonata-error.log");
    }

    private static string SafeUserName()
    {
        var name = Environment.UserName;
        return name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') && name.Length is > 0 and < 64 ? name : "user";
    }
}

/// <summary>What one invocation shares between its parts.</summary>
internal sealed class CliContext(TextWriter stdout, TextWriter stderr, SceneCatalog scenes, Func<PlayOptions, IBackend>? window)
{
    public TextWriter Out { get; } = stdout;
    public TextWriter Err { get; } = stderr;
    public SceneCatalog Scenes { get; } = scenes;
    public Func<PlayOptions, IBackend>? Window { get; } = window;

    /// <summary>Where an internal error is logged when no log is open yet.</summary>
    public string? LogDirectory { get; set; }

    public bool OpenedLog { get; set; }

    /// <summary>Run after the log is closed, with the exit code.</summary>
    public List<Action<int>> AtExit { get; } = new();

    /// <summary>Opens the log in the data folder; a folder that takes no log (read-only, full) only costs the log.</summary>
    public void OpenLog(string dataDirectory)
    {
        LogDirectory = dataDirectory;
        var path = Path.Combine(dataDirectory, "odonata.log");
        try
        {
            Log.OpenFile(path);
            OpenedLog = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the log {path} cannot be written ({e.Message}); this run keeps no log");
        }
    }

    public string SceneList => string.Join(", ", Scenes.Names);
}
