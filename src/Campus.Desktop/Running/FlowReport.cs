/*
 * Prints a flow's notes, then its outcome, and returns the matching exit code: a pass goes to the
 * output writer, a failure to the error writer.
 */
using Campus.Ui.Flows;

namespace Campus.Desktop.Running;

internal static class FlowReport
{
    public static int Print(FlowResult result, TextWriter output, TextWriter error)
    {
        foreach (var note in result.Notes)
        {
            output.WriteLine($"note: {note}");
        }

        if (result.Passed)
        {
            output.WriteLine(result.ToString());
            return ExitCodes.Ok;
        }

        error.WriteLine($"flow failed at {result}");
        return ExitCodes.Failed;
    }
}
