using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Old prices and percents off worked out from the price texts of the purchase layer.</summary>
public partial class StartUpAlerts
{
    /// <summary>What <see cref="FinalOldValue"/> answers when no old price can be shown.</summary>
    public const string NoOldPrice = "ZERO";

    /// <summary>Every decimal digit of the text, in order ("$4.99" gives "499").</summary>
    public static string GetNumberFromString(string symbolNum)
    {
        var digits = new System.Text.StringBuilder(symbolNum.Length);
        foreach (char c in symbolNum)
            if (c is >= '0' and <= '9') digits.Append(c);
        return digits.ToString();
    }

    /// <summary>The currency symbol: the text without digits, "." and ",", trimmed.</summary>
    public static string GetSymbolFromString(string symbolNum)
    {
        var rest = new System.Text.StringBuilder(symbolNum.Length);
        foreach (char c in symbolNum)
            if (c is not (>= '0' and <= '9') && c != '.' && c != ',') rest.Append(c);
        return rest.ToString().Trim();
    }

    /// <summary>The symbol stands in front (also when the text has none).</summary>
    public static bool AppendSymbol(string OrigString)
    {
        int at = OrigString.IndexOf(GetSymbolFromString(OrigString), StringComparison.Ordinal);
        return at <= 0;
    }

    /// <summary>
    /// The price before an offer of <paramref name="FPerc"/> percent off, with the price text's symbol
    /// and separator, or <see cref="NoOldPrice"/> when it cannot be worked out (no digits, 100 % off).
    /// </summary>
    public static string FinalOldValue(string PlayStr, float FPerc)
    {
        if (FPerc >= 100) return NoOldPrice;
        string sym = GetSymbolFromString(PlayStr);
        int n = sym.Length;
        bool front = AppendSymbol(PlayStr);
        int L = PlayStr.Length;

        // How far from the end a decimal separator would stand.
        int k;
        if (front) k = 3;
        else
        {
            int at = L - n - 1;
            if (at < 0) return NoOldPrice;
            char c = PlayStr[at];
            if (L >= 5 && char.IsWhiteSpace(c)) k = at > 3 ? n + 4 : n + 2;
            else k = c > 3 ? n + 3 : n + 1;
        }

        bool separator = false;
        int pos = -1;
        if (L >= 4)
        {
            pos = L - k;
            if (pos < -1 || pos >= L) return NoOldPrice;
            if (pos != -1) separator = PlayStr[pos] is not (>= '0' and <= '9');
        }
        bool inDecimal = separator && (pos > n || !front);

        if (!long.TryParse(GetNumberFromString(PlayStr), NumberStyles.None, CultureInfo.InvariantCulture, out long price))
            return NoOldPrice;
        long old = oldPriceValCalc(price, FPerc, inDecimal);
        if (old == 0) return NoOldPrice;

        string fraction = "";
        if (inDecimal)
        {
            string two = old.ToString("0.00", CultureInfo.InvariantCulture);
            fraction = PlayStr[pos] + two[^2..];
            old = long.Parse(two[..^3], CultureInfo.InvariantCulture);
        }
        string num = old.ToString("N0", CultureInfo.CurrentCulture);
        return front ? sym + " " + num + fraction : num + fraction + " " + sym;
    }

    /// <summary>The undiscounted price, rounded half up to a step that grows with the price; whole units when decimal.</summary>
    public static long oldPriceValCalc(long NewPrice, float Percentage, bool bDecimal)
    {
        long whole = bDecimal ? NewPrice / 100 : NewPrice;
        float step = whole switch
        {
            < 5 => 0.25f,
            < 10 => 0.5f,
            < 50 => 1f,
            < 200 => 5f,
            < 500 => 10f,
            < 1000 => 25f,
            < 2500 => 50f,
            < 10000 => 100f,
            < 50000 => 500f,
            _ => 1000f,
        };
        float raw = NewPrice / (1f - Percentage / 100f);
        float s = bDecimal ? step * 100f : step;
        float q = ((long)raw + s * 0.5f) / s;
        long count = (long)q;
        if (count < 1) return 0;
        long old = (long)(s * count);
        return bDecimal ? old / 100 : old;
    }

    /// <summary>The whole percent saved; no old price saves nothing.</summary>
    public static long percentageCalculation(double oldVal, double newVal)
    {
        if (oldVal == 0 || !double.IsFinite(oldVal) || !double.IsFinite(newVal)) return 0;
        return 100 - (int)(newVal * 100 / oldVal);
    }

    /// <summary>
    /// Shows a row's offer: the struck-through old price and the percent off, or the configured percent
    /// alone when no old price can be shown or it saves less than 1 %; a row without offer hides both.
    /// </summary>
    public static void ApplyOfferDecoration(PMH_PurchaseItemsData item, string priceText, SceneObject? oldValue, SceneObject? offerBadge)
    {
        if (!item.hasOffer)
        {
            offerBadge?.SetActive(false);
            oldValue?.SetActive(false);
            return;
        }
        string old = FinalOldValue(priceText, item.percentOffer);
        SetText(oldValue, old);
        PMH_GameView.DrawStrikeWidthGameObj(oldValue, Color.White);
        long percent = old == NoOldPrice ? 0
            : percentageCalculation(Digits(GetNumberFromString(old)), Digits(GetNumberFromString(priceText)));
        if (percent < 1 || old == NoOldPrice)
        {
            oldValue?.SetActive(false);
            SetText(offerBadge, item.percentOffer.ToString(CultureInfo.CurrentCulture) + "%");
        }
        else
        {
            SetText(offerBadge, percent.ToString(CultureInfo.CurrentCulture) + "%");
            oldValue?.SetActive(true);
        }
        offerBadge?.SetActive(true);

        static double Digits(string digits) =>
            double.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out double d) ? d : 0;
    }

    static void SetText(SceneObject? obj, string text)
    {
        var label = obj?.GetComponent<Text>() ?? obj?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null && label.Content != text) label.Content = text;
    }
}
