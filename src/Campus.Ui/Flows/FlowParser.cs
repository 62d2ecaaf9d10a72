/*
 * Turns flow text into a FlowScript of typed steps. Parse splits the text into lines and hands
 * those that hold a step to ParseLine, which looks the first word up in Commands and reads the
 * rest by the rules of that step kind. The argument helpers differ in how much they take: Whole
 * wants one argument filling the line, First splits one off the front, and Seconds and ParseKey
 * convert text to values. They signal bad input with FormatException, which Parse collects as
 * errors tagged with the line number. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using Campus.Ui.Markup;

namespace Campus.Ui.Flows;

/// <summary>
/// Reads a flow: one step a line, '#' starts a comment line, blank lines are skipped. An argument may
/// be written in double quotes to keep spaces or to end a target with a number ("Lesson 5").
/// Every bad line is reported at once, before anything runs.
/// </summary>
public static class FlowParser
{
    /// <summary>Seconds <c>waitFor</c> waits when the step gives no time-out.</summary>
    public const double DefaultWaitForSeconds = 10;

    /// <summary>
    /// Lookup ignores case, so "WAITFOR" works. The keys also feed the unknown-step message and its
    /// spelling hint. A kind added here needs its own case in ParseLine, or its lines fail in the
    /// default branch.
    /// </summary>
    private static readonly Dictionary<string, FlowStepKind> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tap"] = FlowStepKind.Tap,
        ["type"] = FlowStepKind.Type,
        ["key"] = FlowStepKind.Key,
        ["wait"] = FlowStepKind.Wait,
        ["waitFor"] = FlowStepKind.WaitFor,
        ["assertVisible"] = FlowStepKind.AssertVisible,
        ["assertHidden"] = FlowStepKind.AssertHidden,
        ["assertText"] = FlowStepKind.AssertText,
        ["assertFocused"] = FlowStepKind.AssertFocused,
        ["screenshot"] = FlowStepKind.Screenshot,
        ["window"] = FlowStepKind.Window,
        ["waitForLayout"] = FlowStepKind.WaitForLayout,
    };

    public static FlowScript ParseFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>
    /// Returns a script only if no line failed; otherwise throws FlowParseException with the errors
    /// in line order. The name labels the script or the exception and has no effect on parsing.
    /// </summary>
    public static FlowScript Parse(string text, string name = "flow")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<FlowStep>();
        var errors = new List<FlowParseError>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Only FormatException becomes a line error and lets the loop go on. Another exception
            // type thrown while parsing a line would end the whole parse at that line.
            try
            {
                steps.Add(ParseLine(i + 1, line));
            }
            catch (FormatException ex)
            {
                errors.Add(new FlowParseError(i + 1, ex.Message));
            }
        }

        if (errors.Count > 0)
        {
            throw new FlowParseException(name, errors);
        }

        return new FlowScript(name, steps);
    }

    private static FlowStep ParseLine(int number, string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var word = space < 0 ? line : line[..space];
        // Trimming here lets several blanks follow the step word, and makes an absent argument an
        // empty string that the cases below can test for.
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        if (!Commands.TryGetValue(word, out var kind))
        {
            throw new FormatException($"unknown step '{word}'{NameDistance.Hint(word, Commands.Keys)}; steps are {string.Join(", ", Commands.Keys)}");
        }

        var step = new FlowStep(number, line, kind);
        switch (kind)
        {
            case FlowStepKind.Tap or FlowStepKind.AssertVisible or FlowStepKind.AssertHidden or FlowStepKind.AssertFocused:
                return step with { Target = Whole(rest, word, "a node name or a visible text") };
            case FlowStepKind.Screenshot:
                return step with { Value = Whole(rest, word, "a file name") };
            case FlowStepKind.Window:
                {
                    var size = Whole(rest, word, "a size such as 1600x900");
                    var x = size.IndexOf('x', StringComparison.OrdinalIgnoreCase);
                    // For "1600x900" the x is at index 4, giving "1600" and "900". Each side must
                    // be 1 to 16384, and a second x fails because the right half is then no
                    // integer.
                    if (x < 0 || !int.TryParse(size[..x], out var w) || !int.TryParse(size[(x + 1)..], out var h) || w < 1 || h < 1 || w > 16384 || h > 16384)
                    {
                        throw new FormatException($"'window' needs WIDTHxHEIGHT in pixels, such as 1600x900, not '{size}'");
                    }

                    return step with { Value = size, Width = w, Height = h };
                }

            case FlowStepKind.Type or FlowStepKind.AssertText:
                {
                    // The target ends at the first blank unless quoted: `type "User name" Ann Lee`
                    // gives the target User name and the value Ann Lee.
                    var (first, remainder) = First(rest);
                    if (first.Length == 0)
                    {
                        throw new FormatException(kind == FlowStepKind.Type ? "'type' needs an input name and a text" : "'assertText' needs a node name and the expected text");
                    }

                    // The remainder is tested before unquoting, so `type Name ""` is accepted with
                    // an empty text. For assertText a missing remainder also passes and expects an
                    // empty text.
                    if (kind == FlowStepKind.Type && remainder.Length == 0)
                    {
                        throw new FormatException($"'type' needs the text to type after '{first}'");
                    }

                    return step with { Target = first, Value = Unquote(remainder) };
                }

            case FlowStepKind.Key:
                {
                    var (key, mods) = ParseKey(Whole(rest, word, "a key such as Enter or Ctrl+A"));
                    return step with { Key = key, Modifiers = mods, Target = rest };
                }

            case FlowStepKind.Wait:
                return step with { Seconds = Seconds(Whole(rest, word, "a number of seconds")) };
            case FlowStepKind.WaitFor:
                {
                    if (rest.Length == 0)
                    {
                        throw new FormatException("'waitFor' needs a node name or a visible text");
                    }

                    var seconds = DefaultWaitForSeconds;
                    var target = rest;
                    // A closing quote fixes where the target ends, so whatever follows must be the
                    // time-out: `waitFor "Lesson 5"` waits for Lesson 5 with the default of 10
                    // seconds.
                    if (rest.StartsWith('"'))
                    {
                        var (first, remainder) = First(rest);
                        target = first;
                        if (remainder.Length > 0)
                        {
                            seconds = Seconds(remainder);
                        }
                    }
                    else
                    {
                        var last = rest.LastIndexOfAny([' ', '\t']);
                        // Unquoted, a last word that reads as a number is the time-out: `waitFor
                        // Lesson 5` waits 5 seconds for Lesson. A lone `waitFor 5` has no blank,
                        // so 5 is the target. A negative number is still taken as a time-out, and
                        // Seconds then rejects it.
                        if (last > 0 && double.TryParse(rest[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        {
                            seconds = Seconds(rest[(last + 1)..]);
                            target = rest[..last].Trim();
                        }
                    }

                    return step with { Target = target, Seconds = seconds };
                }

            case FlowStepKind.WaitForLayout:
                {
                    var (shape, remainder) = First(rest);
                    // Enum.TryParse also accepts numeric text such as "0", which IsDefined would
                    // let through for a defined value; the int check limits the argument to names.
                    if (!Enum.TryParse<LayoutShape>(shape, ignoreCase: true, out var wanted) || !Enum.IsDefined(wanted) || int.TryParse(shape, out _))
                    {
                        throw new FormatException($"'waitForLayout' needs wide or portrait, not '{shape}'");
                    }

                    return step with { Value = wanted.ToString(), Seconds = remainder.Length > 0 ? Seconds(remainder) : DefaultWaitForSeconds };
                }

            default:
                throw new FormatException($"unknown step '{word}'");
        }
    }

    /// <summary>"Ctrl+A", "Shift+Tab", "Enter": modifiers Ctrl (or Control), Shift, Alt, then one key.</summary>
    public static (UiKey Key, UiModifiers Modifiers) ParseKey(string text)
    {
        // The last part is the key and those before it are modifiers, in any order. "Ctrl+" leaves
        // an empty last part, which fails as an unknown key.
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        var mods = UiModifiers.None;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            mods |= parts[i].ToUpperInvariant() switch
            {
                "CTRL" or "CONTROL" => UiModifiers.Control,
                "SHIFT" => UiModifiers.Shift,
                "ALT" => UiModifiers.Alt,
                _ => throw new FormatException($"unknown modifier '{parts[i]}' in '{text}' (Ctrl, Shift or Alt)"),
            };
        }

        var name = parts[^1];
        // None is left out so that it can be neither typed as a key nor offered as a hint.
        var names = Enum.GetNames<UiKey>().Where(n => n != nameof(UiKey.None)).ToArray();
        var match = names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            ?? (name.Equals("Return", StringComparison.OrdinalIgnoreCase) ? nameof(UiKey.Enter) : name.Equals("Esc", StringComparison.OrdinalIgnoreCase) ? nameof(UiKey.Escape) : null);
        if (match == null)
        {
            throw new FormatException($"unknown key '{name}'{NameDistance.Hint(name, names)}");
        }

        return (Enum.Parse<UiKey>(match), mods);
    }

    /// <summary>
    /// Reads the number with a dot as decimal separator whatever the machine's culture. Zero is
    /// allowed; negative, infinite and NaN values are rejected.
    /// </summary>
    private static double Seconds(string text)
    {
        var t = Unquote(text);
        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
        {
            throw new FormatException($"'{t}' is not a number of seconds");
        }

        return s;
    }

    /// <summary>
    /// Keeps inner blanks, so `tap Lesson 5` targets Lesson 5. A quoted empty string fails just
    /// like a missing argument; word and what only shape the message.
    /// </summary>
    private static string Whole(string rest, string word, string what)
    {
        var value = Unquote(rest);
        if (value.Length == 0)
        {
            throw new FormatException($"'{word}' needs {what}");
        }

        return value;
    }

    /// <summary>The first argument (a quoted string or a word) and the rest of the line.</summary>
    private static (string First, string Remainder) First(string text)
    {
        if (text.StartsWith('"'))
        {
            var (value, end) = ReadQuoted(text);
            return (value, text[end..].Trim());
        }

        var space = text.IndexOfAny([' ', '\t']);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    /// <summary>A whole argument: unquoted as written, or the content of one quoted string.</summary>
    private static string Unquote(string text)
    {
        if (!text.StartsWith('"'))
        {
            return text;
        }

        var (value, end) = ReadQuoted(text);
        if (text[end..].Trim().Length > 0)
        {
            throw new FormatException($"unexpected text after the quoted \"{value}\": '{text[end..].Trim()}'");
        }

        return value;
    }

    /// <summary>
    /// The text must start with a quote, since reading begins at index 1. End is the index just
    /// past the closing quote in the raw text; callers slice with it because escapes make Value
    /// shorter. For `"a\"b" 5`, Value is a"b and End is 6.
    /// </summary>
    private static (string Value, int End) ReadQuoted(string text)
    {
        var sb = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                return (sb.ToString(), i + 1);
            }

            // Stepping over the escaped character keeps \" from closing the string. Characters
            // without a special meaning stand for themselves, so a literal backslash is written
            // twice: "C:\new" would contain a line break.
            if (c == '\\' && i + 1 < text.Length)
            {
                i++;
                sb.Append(text[i] switch
                {
                    'n' => '\n',
                    't' => '\t',
                    'b' => '\b',
                    var other => other,
                });
                continue;
            }

            sb.Append(c);
        }

        throw new FormatException($"unterminated quote in {text}");
    }
}
