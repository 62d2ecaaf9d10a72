using System.Text;

namespace Campus.Server;

public static class Phone
{
    /// <summary>The login form of a phone: every character other than 0-9 removed.</summary>
    public static string Digits(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return "";
        }

        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (ch is >= '0' and <= '9')
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }
}
