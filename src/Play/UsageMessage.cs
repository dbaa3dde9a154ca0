using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Play;

/// <summary>
/// A usage error as the player reads it: the pieces of the command line it quotes (a whole
/// argument, or the name or value of a NAME=VALUE one) cut to their start and length when they are
/// long, so a huge token cannot flood the message, and every control character written out (see
/// <see cref="Quoted"/>): the message's own words hold none, so any there came from the command line.
/// </summary>
public static class UsageMessage
{
    /// <summary>The longest message printed whole; past it the rest is left off with its length.</summary>
    public const int MaxLength = 2000;

    public static string Of(string message, IReadOnlyList<string> args)
    {
        var pieces = new List<string>();
        foreach (var arg in args)
        {
            if (arg.Length <= Quoted.MaxLength) continue;
            pieces.Add(arg);
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                pieces.Add(arg[..eq]);
                pieces.Add(arg[(eq + 1)..]);
            }
        }
        // The longest first: an argument is cut whole before its name or value is looked for.
        pieces.Sort((a, b) => b.Length.CompareTo(a.Length));
        foreach (var piece in pieces)
            if (piece.Length > Quoted.MaxLength && message.Contains(piece, StringComparison.Ordinal))
                message = message.Replace(piece, Quoted.Cut(piece), StringComparison.Ordinal);
        message = Quoted.Escape(message);
        return message.Length <= MaxLength
            ? message
            : string.Concat(message.AsSpan(0, MaxLength), "... (", message.Length.ToString(CultureInfo.InvariantCulture), " characters)");
    }
}
