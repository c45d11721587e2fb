using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON of records with public fields: compact, keys in the order the fields are declared (base
/// type first), whole numbers as JSON integers (64-bit ones too), no type names ever read or written.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerSettings settings = new()
    {
        ContractResolver = new FieldsInOrder(),
        Formatting = Formatting.None,
        TypeNameHandling = TypeNameHandling.None,
        // "$type" and the like are ordinary unknown keys, so a text cannot choose what gets built.
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Lists and nested records in the text replace the field's value instead of adding to it.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        // Strings stay strings; a date-like text must come back exactly as it was stored.
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 64,
    };

    static readonly JsonSerializer serializer = JsonSerializer.Create(settings);

    public static string ToJson(object record) => JsonConvert.SerializeObject(record, settings);

    /// <summary>A new record read from the text.</summary>
    /// <exception cref="JsonRecordException">The text is empty or malformed, or does not fit the type.</exception>
    public static T FromJson<T>(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException($"There is no JSON text to read a {typeof(T).Name} from.");
        try
        {
            var token = Parse(text, typeof(T));
            if (token.Type == JTokenType.Null) throw new JsonRecordException($"The JSON text of a {typeof(T).Name} is null, not a value.");
            return token.ToObject<T>(serializer);
        }
        catch (JsonException e)
        {
            throw Failure(typeof(T), e);
        }
    }

    /// <summary>
    /// Reads the text over an existing record: a key present replaces its field (a list or nested
    /// record is replaced by the one given), a key absent leaves its field alone, an unknown key is
    /// ignored. An empty text changes nothing; a text that fails to read changes nothing either.
    /// </summary>
    /// <param name="loose">
    /// When given, gets a note for each field of the record the text leaves out ("level: absent") and
    /// each value read as another type than its field's ("level: \"5\" read as 5", "isSound: 1 read as
    /// true", "level: 2.5 read as 2"), so that the caller can say what it took on trust.
    /// </param>
    /// <exception cref="JsonRecordException">The text is malformed or a value does not fit its field.</exception>
    public static void Overwrite(string text, object record, List<string> loose = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrWhiteSpace(text)) return;
        var type = record.GetType();
        try
        {
            var token = Parse(text, type);
            if (token is not JObject fields) throw new JsonRecordException($"A {type.Name} is read from a JSON object, not from {Describe(token)}.");
            // A value that does not fit its field is found on a copy first, so the record is never left half read.
            var trial = JsonConvert.DeserializeObject(ToJson(record), type, settings);
            using (var reader = token.CreateReader()) serializer.Populate(reader, trial);
            using (var reader = token.CreateReader()) serializer.Populate(reader, record);
            if (loose != null) NoteLoose(fields, record, loose);
        }
        catch (JsonException e)
        {
            throw Failure(type, e);
        }
    }

    static void NoteLoose(JObject fields, object record, List<string> loose)
    {
        var contract = (JsonObjectContract)serializer.ContractResolver.ResolveContract(record.GetType());
        foreach (var property in contract.Properties)
        {
            var given = fields.GetValue(property.PropertyName, StringComparison.OrdinalIgnoreCase);
            if (given == null)
            {
                loose.Add(property.PropertyName + ": absent");
                continue;
            }
            var kind = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            bool exact = given.Type switch
            {
                JTokenType.Integer => kind == typeof(int) || kind == typeof(long) || kind == typeof(short) || kind == typeof(byte),
                JTokenType.Float => kind == typeof(float) || kind == typeof(double) || kind == typeof(decimal),
                JTokenType.Boolean => kind == typeof(bool),
                JTokenType.String => kind == typeof(string),
                _ => true,
            };
            if (!exact) loose.Add($"{property.PropertyName}: {given.ToString(Formatting.None)} read as {ToJson(property.ValueProvider.GetValue(record))}");
        }
    }

    /// <summary>The whole text parsed up front, so that a syntax error is found before any field changes.</summary>
    static JToken Parse(string text, Type type)
    {
        // A byte-order mark is what some editors put first; it says nothing about the record.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = settings.MaxDepth };
        var token = JToken.ReadFrom(reader);
        int line = reader.LineNumber, position = reader.LinePosition;
        bool more = false;
        try
        {
            while (!more && reader.Read()) more = reader.TokenType != JsonToken.Comment;
        }
        catch (JsonReaderException)
        {
            more = true;
        }
        if (more) throw new JsonRecordException($"The JSON text of a {type.Name} goes on after its end at line {line}, position {position}.");
        return token;
    }

    static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Array => "an array",
        JTokenType.Null => "null",
        JTokenType.String => "a string",
        _ => $"a {token.Type.ToString().ToLowerInvariant()}",
    };

    static JsonRecordException Failure(Type type, JsonException e) => new($"The JSON text of a {type.Name} could not be read: {e.Message}", e);

    /// <summary>Public instance fields in declaration order, base type first. Types without public fields keep their usual members.</summary>
    sealed class FieldsInOrder : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var chain = new List<Type>();
            for (var t = objectType; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);

            var fields = new List<MemberInfo>();
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                fields.AddRange(own);
            }
            return fields.Count > 0 ? fields : base.GetSerializableMembers(objectType);
        }
    }
}
