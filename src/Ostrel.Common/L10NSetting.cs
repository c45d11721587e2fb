using Engine;

namespace Ostrel.Common;

/// <summary>
/// Every user-visible text of a product, as language → paragraph → key → text, read from a JSON
/// data file. Lookups answer in the selected language, else the default one; a key missing from
/// its paragraph is looked for in "Common"; what is not found answers the caller's default text.
/// </summary>
public sealed class L10NSetting
{
    public const string UNDEFINED = "UNDEFINED";
    public const string PARA_COMMON_KEY = "Common";
    public const string SUBID_KEY_FMT = "{0}[id_{1}]";

    public sealed class L10NArticle
    {
        public string languageName;
        public List<Paragraph> paragraphs = new();
    }

    public sealed class Paragraph
    {
        public string name;
        public List<KTPair> keyTextPairs = new();
        /// <summary>Fold-out state of an authoring tool; not read here.</summary>
        public bool pairsOpened;
    }

    public struct KTPair
    {
        public string key;
        public string text;
    }

    /// <summary>The maps lookups read, built once from the authored lists.</summary>
    public static class RTClasses
    {
        public sealed class L10NArticle
        {
            public L10NArticle(int capacity) { paragraphDict = new Dictionary<string, Paragraph>(capacity); }
            // Only ever added to, so enumeration keeps the authoring order.
            public readonly Dictionary<string, Paragraph> paragraphDict;
        }

        public sealed class Paragraph
        {
            public Paragraph(int capacity) { textDict = new Dictionary<string, string>(capacity); }
            public readonly Dictionary<string, string> textDict;
        }
    }

    // Authored content; the JSON file sets these.
    public string m_DefaultLanguage = "en-US";
    public List<L10NArticle> m_L10NArticles = new();

    Dictionary<string, RTClasses.L10NArticle> l10nArticleDict;
    bool initedForRuntime;
    string _selectedLanguage = "";
    RTClasses.L10NArticle _defaultArticle;
    RTClasses.L10NArticle _selectedArticle;

    public string defaultLanguage { get => m_DefaultLanguage; set => m_DefaultLanguage = value; }
    public IReadOnlyList<L10NArticle> L10NArticles => m_L10NArticles;
    public string selectedLanguage => _selectedLanguage;

    /// <summary>The selected language's article, else the default language's; null when neither exists.</summary>
    public RTClasses.L10NArticle currArticle => _selectedArticle ?? _defaultArticle;

    /// <summary>The asset in the JSON text.</summary>
    /// <exception cref="JsonRecordException">The text is empty, malformed or not of this shape.</exception>
    public static L10NSetting FromJson(string json) => JsonRecords.FromJson<L10NSetting>(json);

    /// <summary>The asset in the text resource at the path, e.g. "L10N/L10NSetting".</summary>
    /// <exception cref="MissingResourceException">No text resource is at the path.</exception>
    /// <exception cref="JsonRecordException">Its text is malformed.</exception>
    public static L10NSetting Load(ResourceLibrary resources, string path)
    {
        var text = resources.LoadText(path);
        if (text.Length == 0) throw new MissingResourceException(path, typeof(L10NSetting));
        return FromJson(text);
    }

    /// <summary>
    /// Builds the run-time maps once; later edits of the authored lists do not reach them.
    /// </summary>
    /// <exception cref="InvalidOperationException">A language, a paragraph of one article or a key of one paragraph is authored twice; nothing is kept, and the next call tries again.</exception>
    public void InitForRuntime()
    {
        if (initedForRuntime) return;
        var articles = new Dictionary<string, RTClasses.L10NArticle>(m_L10NArticles.Count);
        foreach (var article in m_L10NArticles)
        {
            var rtArticle = new RTClasses.L10NArticle(article.paragraphs.Count);
            if (!articles.TryAdd(article.languageName ?? "", rtArticle))
                throw new InvalidOperationException($"The localisation has two articles for the language '{article.languageName}'.");
            foreach (var paragraph in article.paragraphs)
            {
                var rtParagraph = new RTClasses.Paragraph(paragraph.keyTextPairs.Count);
                if (!rtArticle.paragraphDict.TryAdd(paragraph.name ?? "", rtParagraph))
                    throw new InvalidOperationException($"The localisation's '{article.languageName}' article has two paragraphs named '{paragraph.name}'.");
                foreach (var pair in paragraph.keyTextPairs)
                    if (!rtParagraph.textDict.TryAdd(pair.key ?? "", pair.text ?? ""))
                        throw new InvalidOperationException($"The localisation's paragraph '{paragraph.name}' of '{article.languageName}' has the key '{pair.key}' twice.");
            }
        }
        l10nArticleDict = articles;
        _defaultArticle = m_DefaultLanguage != null && articles.TryGetValue(m_DefaultLanguage, out var d) ? d : null;
        initedForRuntime = true;
    }

    /// <summary>Selects a language the asset supports; null or "" goes back to the default; anything else changes nothing.</summary>
    public void SelectLanguage(string uniqueName)
    {
        InitForRuntime();
        if (string.IsNullOrEmpty(uniqueName))
        {
            _selectedArticle = null;
            _selectedLanguage = uniqueName;
        }
        else if (IsSupportLanguage(uniqueName))
        {
            _selectedLanguage = uniqueName;
            _selectedArticle = l10nArticleDict[uniqueName];
        }
    }

    /// <summary>Whether the asset has texts for the language and the library knows it (exact code).</summary>
    public bool IsSupportLanguage(string uniqueName)
    {
        if (string.IsNullOrEmpty(uniqueName)) return false;
        InitForRuntime();
        return l10nArticleDict.ContainsKey(uniqueName) && LanguageUtil.GetLanguageDefinition(uniqueName) != null;
    }

    /// <summary>Appends the definitions of the asset's languages that the library knows, in article order.</summary>
    public void GetAllSupportedLanguage(List<LanguageDefinition> collect)
    {
        InitForRuntime();
        foreach (var name in l10nArticleDict.Keys)
        {
            var definition = LanguageUtil.GetLanguageDefinition(name);
            if (definition != null) collect.Add(definition);
        }
    }

    public string GetL10NText(string paragraphName, string key) => GetL10NText(paragraphName, key, UNDEFINED);

    /// <summary>
    /// The text of the key in the paragraph, else in "Common", of the current language; never from
    /// another language.
    /// </summary>
    public string GetL10NText(string paragraphName, string key, string defaultText)
    {
        if (string.IsNullOrEmpty(paragraphName) || string.IsNullOrEmpty(key)) return defaultText;
        InitForRuntime();
        var article = currArticle;
        if (article == null) return defaultText;
        if (article.paragraphDict.TryGetValue(paragraphName, out var paragraph) && paragraph.textDict.TryGetValue(key, out var text)) return text;
        if (article.paragraphDict.TryGetValue(PARA_COMMON_KEY, out var common) && common.textDict.TryGetValue(key, out text)) return text;
        return defaultText;
    }

    public string GetL10NTextBySubId(string paragraphName, string key, object subId) => GetL10NTextBySubId(paragraphName, key, subId, UNDEFINED);

    /// <summary>The text of the key's variant, e.g. "tip[id_3]" for the key "tip" and the sub-id 3.</summary>
    public string GetL10NTextBySubId(string paragraphName, string key, object subId, string defaultText) =>
        GetL10NText(paragraphName, string.Format(SUBID_KEY_FMT, key, subId), defaultText);

    /// <summary>Appends the texts of every variant of the key ("tip[id_1]", "tip[id_2]", ...) in the paragraph.</summary>
    public void GetL10NTextList(string paragraphName, string key, List<string> collect)
    {
        InitForRuntime();
        var article = currArticle;
        if (article == null || paragraphName == null) return;
        if (article.paragraphDict.TryGetValue(paragraphName, out var paragraph)) FillTextsToList(paragraph, key, collect);
    }

    /// <summary>Appends, in authoring order, the texts whose keys are "key[...]" with something inside the brackets.</summary>
    public void FillTextsToList(RTClasses.Paragraph paragraph, string key, List<string> collect)
    {
        if (paragraph == null || key == null) return;
        foreach (var pair in paragraph.textDict)
        {
            var k = pair.Key;
            if (k.Length >= key.Length + 3 && k.StartsWith(key, StringComparison.Ordinal) && k[key.Length] == '[' && k[^1] == ']')
                collect.Add(pair.Value);
        }
    }

    /// <summary>
    /// The key's text filled with the arguments; a text that does not fit them, or no argument list
    /// at all (a lone null argument arrives as none), is a warning and answers "UNDEFINED".
    /// </summary>
    public string FormatL10NText(string paragraphName, string key, params object[] args)
    {
        var format = GetL10NText(paragraphName, key);
        if (args == null)
        {
            Log.Warning($"The text '{paragraphName}/{key}' could not be formatted: it was given no argument list (null).");
            return UNDEFINED;
        }
        try
        {
            return string.Format(format, args);
        }
        catch (FormatException e)
        {
            Log.Warning($"The text '{paragraphName}/{key}' could not be formatted: {e.Message}");
            return UNDEFINED;
        }
    }
}
