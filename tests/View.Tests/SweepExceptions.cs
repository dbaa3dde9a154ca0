using System.Text.RegularExpressions;

namespace StreetChase.View.Tests;

/// <summary>
/// Where the game's own design gives a screen a text or a layout that breaks one of the sweep's
/// rules: each allowed case by name, with its reason, matched on the state, the check and the fault.
/// Nothing else is allowed.
/// </summary>
static class SweepExceptions
{
    public sealed record Case(string Name, string Reason, string Check, Regex Fault, Regex? State = null);

    public static readonly Case[] Cases =
    {
    };

    /// <summary>The name of the case that allows this fault, or null.</summary>
    public static string? Allows(ScreenSweep.State state, string check, string fault)
    {
        foreach (var c in Cases)
            if (check == c.Check && c.Fault.IsMatch(fault) && (c.State == null || c.State.IsMatch(state.Name))) return c.Name;
        return null;
    }
}
