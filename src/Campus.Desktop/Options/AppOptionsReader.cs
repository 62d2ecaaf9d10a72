/*
 * Turns the start-up inputs into one checked AppOptions. Read stacks the settings file, the
 * prefixed environment variables and the normalized command line in a LayeredSettings, where a
 * later layer replaces an earlier one. Small typed helpers then take each value out by key, treat
 * a blank one as not given and refuse a malformed one. Validate runs last, on the merged result,
 * so it also catches a clash between options from different layers. Bad input surfaces as
 * AppOptionsException, which Main prints with the usage text.
 */
using System.Globalization;
using Campus.Ui.Platform.Net;

namespace Campus.Desktop.Options;

/// <summary>Layers the settings file, the environment and the command line into <see cref="AppOptions"/>.</summary>
public static class AppOptionsReader
{
    public const string SettingsFileName = "appsettings.json";
    /// <summary>
    /// Cut off before the rest becomes a key; keys ignore case, so CAMPUS_BENCHFRAMES sets
    /// BenchFrames.
    /// </summary>
    public const string EnvironmentPrefix = "CAMPUS_";

    /// <summary>
    /// Maps each switch that takes a value to the settings key Read looks up, so a new option needs
    /// an entry here and a line there. Matching is case-sensitive: --Server is an unknown option.
    /// </summary>
    private static readonly Dictionary<string, string> ValueSwitches = new(StringComparer.Ordinal)
    {
        ["--server"] = "Server",
        ["--data-dir"] = "DataDir",
        ["--layout"] = "Layout",
        ["--flow"] = "Flow",
        ["--screenshot"] = "Screenshot",
        ["--shots"] = "Shots",
        ["--window-size"] = "WindowSize",
        ["--bench-frames"] = "BenchFrames",
        ["--bench-idle"] = "BenchIdle",
        ["--debug-delay-requests"] = "DebugDelayRequests",
    };

    /// <summary>
    /// These never consume the next argument; a value can only be attached, as in --headless=false,
    /// which overrides a true from the file or the environment.
    /// </summary>
    private static readonly Dictionary<string, string> FlagSwitches = new(StringComparer.Ordinal)
    {
        ["--headless"] = "Headless",
        ["--verbose"] = "Verbose",
        ["--help"] = "Help",
        ["-h"] = "Help",
    };

    public static AppOptions Read(string[] args, string? settingsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The order of the calls is the precedence, lowest first. The address comes out through
        // url and not as a key, so neither the file nor the environment can supply it.
        var configuration = new LayeredSettings()
            .AddJsonFile(Path.Combine(settingsFolder ?? AppContext.BaseDirectory, SettingsFileName))
            .AddEnvironmentVariables(EnvironmentPrefix)
            .Add(NormalizeCommandLine(args, out var url));
        var (windowWidth, windowHeight) = WindowSize(configuration);
        var options = new AppOptions
        {
            Shots = Text(configuration, "Shots"),
            WindowWidth = windowWidth,
            WindowHeight = windowHeight,
            Server = Text(configuration, "Server"),
            DataDir = Text(configuration, "DataDir"),
            Layout = Text(configuration, "Layout"),
            Flow = Text(configuration, "Flow"),
            Screenshot = Text(configuration, "Screenshot"),
            Headless = Flag(configuration, "Headless"),
            Verbose = Flag(configuration, "Verbose"),
            Help = Flag(configuration, "Help"),
            BenchFrames = Count(configuration, "BenchFrames"),
            BenchIdle = Seconds(configuration, "BenchIdle"),
            DebugDelayRequests = Seconds(configuration, "DebugDelayRequests"),
            Url = url,
            Configuration = configuration,
        };
        Validate(options);
        return options;
    }

    /// <summary>
    /// The command line as settings keys and values: bare flags become "true", and an unknown or
    /// misspelt option is an error rather than a silently ignored key. One argument that is no option
    /// is the address the desktop passes when it opens the app for one (the app decides what it means).
    /// </summary>
    private static Dictionary<string, string> NormalizeCommandLine(string[] args, out string? url)
    {
        // Ignores case like LayeredSettings does; a switch given twice keeps its last value.
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        url = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so a value may contain more of them. The whole arg is
            // kept for the address test: campus:x?id=5 gives the name "campus:x?id", matches no
            // switch and is still taken as an address in full.
            var name = eq > 0 ? arg[..eq] : arg;
            if (FlagSwitches.TryGetValue(name, out var flag))
            {
                values[flag] = eq > 0 ? arg[(eq + 1)..] : "true";
            }
            else if (ValueSwitches.TryGetValue(name, out var key))
            {
                if (eq > 0)
                {
                    // Nothing after the '=' stores an empty string, which replaces a lower layer's
                    // value and then reads as not given: --flow= drops a Flow set in the file.
                    values[key] = arg[(eq + 1)..];
                }
                else if (i + 1 < args.Length)
                {
                    // Advances i past the value, or the next turn of the loop would read it as an
                    // option of its own.
                    values[key] = args[++i];
                }
                else
                {
                    throw new AppOptionsException($"{name} needs a value");
                }
            }
            else if (IsAddress(arg) && url == null)
            {
                url = arg;
            }
            else if (IsAddress(arg))
            {
                throw new AppOptionsException($"one address at most, not '{url}' and '{arg}'");
            }
            else
            {
                throw new AppOptionsException($"unknown option '{arg}'");
            }
        }

        return values;
    }

    // An address has a scheme ("campus:schedule", "https://…"); a bare word is a mistyped option.
    private static bool IsAddress(string arg) =>
        !arg.StartsWith('-') && Uri.TryCreate(arg, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1;

    private static string? Text(LayeredSettings c, string key) => string.IsNullOrWhiteSpace(c[key]) ? null : c[key]!.Trim();

    /// <summary>
    /// Accepts true and false in any letter case, plus 1 and 0; a word such as "yes" is an error
    /// and does not quietly count as false.
    /// </summary>
    private static bool Flag(LayeredSettings c, string key)
    {
        var v = c[key];
        if (string.IsNullOrWhiteSpace(v))
        {
            return false;
        }

        if (bool.TryParse(v, out var b))
        {
            return b;
        }

        return v switch
        {
            "1" => true,
            "0" => false,
            _ => throw new AppOptionsException($"{key} must be true or false, not '{v}'"),
        };
    }

    private static int Count(LayeredSettings c, string key)
    {
        var v = c[key];
        if (string.IsNullOrWhiteSpace(v))
        {
            return 0;
        }

        // NumberStyles.None allows digits alone, so "+5", "1,000" and " 5" fail, as does a number
        // too large for int. An explicit 0 is refused too: leaving the key blank is how to ask for
        // none.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            throw new AppOptionsException($"{key} must be a whole number above 0, not '{v}'");
        }

        return n;
    }

    /// <summary>"540x960" (or "540×960"); each side between 1 and 16384.</summary>
    private static (int Width, int Height) WindowSize(LayeredSettings c)
    {
        var v = c["WindowSize"];
        if (string.IsNullOrWhiteSpace(v))
        {
            // Both sides are zero or both are set, which lets callers test the width alone.
            return (0, 0);
        }

        // Only the outer blanks are trimmed: "540 x 960" fails on its inner spaces, and
        // "540x960x2" fails because it splits into three parts.
        var parts = v.Trim().Split('x', 'X', '\u00D7');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
        {
            return (w, h);
        }

        throw new AppOptionsException($"WindowSize must be WIDTHxHEIGHT in whole numbers from 1 to 16384, such as 540x960, not '{v}'");
    }

    private static double Seconds(LayeredSettings c, string key)
    {
        var v = c[key];
        if (string.IsNullOrWhiteSpace(v))
        {
            return 0;
        }

        // The invariant culture makes the point the decimal sign on every system: "1.5" passes,
        // while "1,5", "-1" and "1e2" do not parse. "601" parses but exceeds the limit.
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 600)
        {
            throw new AppOptionsException($"{key} must be a number of seconds above 0 (at most 600), not '{v}'");
        }

        return s;
    }

    private static void Validate(AppOptions o)
    {
        // Help wins over clashing options, so the usage text can still be shown; malformed values
        // have already been refused while Read built the options.
        if (o.Help)
        {
            return;
        }

        // Either check is enough to accept the address; the second runs only when the first says
        // no, and supplies the reason for the message.
        if (o.Server != null && !WebAddressPolicy.IsPlainlyAllowed(o.Server) && !WebAddressPolicy.IsAllowed(o.Server, out _, out var reason))
        {
            throw new AppOptionsException($"--server {o.Server}: {reason}");
        }

        if (o.Headless && o.Screenshot != null)
        {
            throw new AppOptionsException("--screenshot needs the window; it cannot be combined with --headless");
        }

        if (o.Shots != null && o.Flow == null)
        {
            throw new AppOptionsException("--shots names the folder for a flow's screenshots; it needs --flow");
        }

        if (o.Headless && o.BenchFrames > 0)
        {
            throw new AppOptionsException("--bench-frames times the real window; it cannot be combined with --headless");
        }

        if (o.Headless && o.BenchIdle > 0)
        {
            throw new AppOptionsException("--bench-idle counts the real window's frames; it cannot be combined with --headless");
        }

        // Checked before the platform and the UI are built, so a mistyped path ends as a usage
        // error. A relative path counts from the current directory.
        if (o.Flow != null && !File.Exists(o.Flow))
        {
            throw new AppOptionsException($"--flow {o.Flow}: no such file");
        }
    }
}
