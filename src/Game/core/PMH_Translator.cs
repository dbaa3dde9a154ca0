using System.Xml;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The interface texts of one language, by name, from the translations XML.</summary>
public sealed class PMH_Translator
{
    public const string DefaultLanguage = "English";

    /// <summary>Text name to text; replaced at every load.</summary>
    public Dictionary<string, string> Strings = new();
    /// <summary>Why no text could be read (not XML, or neither the language nor English in it); null when texts were read.</summary>
    public string? Fault;

    /// <param name="path">The XML text itself, not a file path.</param>
    public PMH_Translator(string path, string language, bool web)
    {
        if (web) setLanguageWeb(path, language);
        else setLanguage(path, language);
    }

    public void setLanguage(string path, string language) => Load(path, language, web: false);

    public void setLanguageWeb(string xmlText, string language) => Load(xmlText, language, web: true);

    /// <summary>The text under name, or "" (with an error line) when this language lacks it.</summary>
    public string getString(string name)
    {
        if (name != null && Strings.TryGetValue(name, out var text)) return text;
        Log.Error("The specified string does not exist: " + name);
        return "";
    }

    void Load(string xmlText, string language, bool web)
    {
        var doc = Parse(xmlText, web, out Fault);
        Strings = new Dictionary<string, string>();
        if (doc?.DocumentElement == null)
        {
            Fault ??= "no XML element";
            return;
        }

        var element = FindLanguage(doc.DocumentElement, language);
        if (element == null)
        {
            // The English fallback is tried once only, so a text without English cannot loop.
            if (language != DefaultLanguage) Load(xmlText, DefaultLanguage, web: false);
            else Fault = $"no texts for {language}";
            Log.Error("The specified language does not exist: " + language);
            return;
        }
        Fault = null;
        FillFrom(element);
    }

    static XmlElement? FindLanguage(XmlElement root, string language)
    {
        foreach (XmlNode n in root.ChildNodes)
            if (n is XmlElement e && e.Name == language) return e;
        return null;
    }

    void FillFrom(XmlElement? language)
    {
        if (language == null) return;
        foreach (XmlNode n in language.ChildNodes)
        {
            // Comments and stray text are not texts of the game.
            if (n is not XmlElement e) continue;
            string name = e.GetAttribute("name");
            if (!Strings.TryAdd(name, e.InnerText))
                Log.Warning($"PMH_Translator: '{name}' repeats in {language.Name}; the first one stays");
        }
    }

    static XmlDocument? Parse(string xmlText, bool web, out string? fault)
    {
        fault = null;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using var text = new StringReader(xmlText ?? "");
            using var reader = XmlReader.Create(text, settings);
            doc.Load(reader);
            return doc;
        }
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            fault = $"not valid XML: {e.Message}";
            Log.Warning($"PMH_Translator: the translations are not valid XML{(web ? " (web)" : "")}: {e.Message}");
            return null;
        }
    }
}
