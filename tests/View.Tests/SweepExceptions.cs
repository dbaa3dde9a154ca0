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

    const string Pictures = "pictures: no bare rectangle, icons 3:1 and clear of numbers";
    const string Texts = "text in its box, under nothing but a pop-up";

    public static readonly Case[] Cases =
    {
        new("the home's spin badge before its count",
            "the home disables the spin counter's label as it shows and enables it 1 s later, and only while the hero has spins: the red badge under it stands empty meanwhile",
            Pictures, new(@"^HomeScreenCanvas/LuckyWheelCnt \(picture '', \d+x\d+ at [\d,]+\) is drawn as a bare rectangle$")),
        new("the free spin's wheel over the lives counter",
            "the day's free spin flies as a wheel out of the lives counter into the wheel button, over what lies between, and waits at its spot beside the counter while the home's buttons come in",
            Texts, new(@"^HomeScreenCanvas/LifeCount '\d+' \([^)]*\) lies under HomeScreenCanvas/LuckyWheenAnimImg over [^|]*$")),
        new("the free spin's wheel landing on the wheel button",
            "the day's free spin flies as a wheel into the wheel button and is hidden as it lands: in its last frames it lies over the button, its own colour, and over the button's label",
            Texts, new(@"^HomeScreenCanvas/Text '[^']*' \([^)]*\) lies under HomeScreenCanvas/LuckyWheenAnimImg over [^|]*$")),
        new("the free spin's wheel on the wheel button",
            "the same landing: the flying wheel is drawn in the wheel button's own colour as it arrives on it, and is hidden once it has landed",
            Pictures, new(@"^HomeScreenCanvas/LuckyWheenAnimImg \(picture 'Spin', [^)]*\) drawn as 'spin' in (rgb\([\d,]+\)) stands out 1\.00:1 from \1 behind it$")),
        new("the race result's coins flying out of their row",
            "the race's won coins fly one after another out of the row of the player's place up to the coins counter: as they leave, a coin in flight lies over the coins of a row for a few frames",
            Texts, new(@"^Multiplayer_GameOver_canvas/coin_count '[^']*' \([^)]*\) lies under PickupAnimCanvas/\d+ over [^|]*$")),
    };

    /// <summary>The name of the case that allows this fault, or null.</summary>
    public static string? Allows(ScreenSweep.State state, string check, string fault)
    {
        foreach (var c in Cases)
            if (check == c.Check && c.Fault.IsMatch(fault) && (c.State == null || c.State.IsMatch(state.Name))) return c.Name;
        return null;
    }
}
