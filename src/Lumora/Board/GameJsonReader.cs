/*
 * Turns the JSON text of a level or configuration into a record, or throws a GameDataException
 * that says where the text is wrong. Read deserialises with one shared, frozen set of options,
 * then lays the maps from the file over the defaults of a fresh record. The options join the
 * generated plans of GameJsonContext, the subclass tags added by AddKnownSubclasses, and the
 * converter factories, which look their converters up in EnumConverters and MapConverters. A new
 * record subclass, enumeration or enum-keyed map therefore has to be entered in the matching table
 * here, and a subclass in GameJsonContext too.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lumora.Flow;

namespace Lumora.Board;

/// <summary>
/// Reads level and configuration files. Members are the records' field names, case-sensitive; unknown
/// members are ignored; enumerations are read by exact name or by number; enum-keyed maps as an object
/// or as a Key/Value array, merged into the record's defaults. A "$type" tag maps only onto the game's
/// own record classes listed here, never onto a type looked up by name.
/// </summary>
public sealed class GameJsonReader
{
    public const string TypeTag = "$type";
    /// <summary>
    /// Only a text prefix for tags, not a namespace that is looked up. A tag ends in the C# class
    /// name, so renaming a record class changes the tag its files must carry.
    /// </summary>
    public const string TypeNamespace = "Brightleaf.Game.Common";

    /// <summary>
    /// The keys are the base types that may carry a tag; AddKnownSubclasses turns the lists into
    /// tags, and AbstractName uses the keys to name a base type in an error.
    /// </summary>
    private static readonly Dictionary<Type, Type[]> KnownSubclasses = new()
    {
        [typeof(LevelTile)] = [typeof(LevelTile), typeof(CandyTile), typeof(SpecialCandyTile), typeof(SpecialBlockTile), typeof(CollectableTile), typeof(HoleTile)],
        [typeof(Goal)] =
        [
            typeof(ReachScoreGoal), typeof(CollectCandyGoal), typeof(CollectElementGoal), typeof(CollectSpecialBlockGoal),
            typeof(CollectCollectableGoal), typeof(DestroyAllChocolateGoal),
        ],
        [typeof(ScoreOverride)] = [typeof(TileScore), typeof(ElementScore)],
    };

    // Built once and frozen: a fresh set of options would build its reading plans for every record type again,
    // which cost more than the files themselves. Frozen options are safe to share between hosts and threads.
    private static readonly JsonSerializerOptions Options = NewOptions();

    /// <summary>
    /// Runs while the static fields are still being set in text order, so EnumConverters and
    /// MapConverters are null at this point. That works because the factories consult them only
    /// when a type is resolved; asking for type information in here would fail.
    /// </summary>
    private static JsonSerializerOptions NewOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowOutOfOrderMetadataProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = GameJsonContext.Default.WithAddedModifier(AddKnownSubclasses),
            Converters = { new StrictEnumConverterFactory(), new EnumMapConverterFactory() },
        };
        // Must come last: once read-only, the options throw on a change to any setting.
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The tag that names a record class in a file.</summary>
    public static string TagOf(Type t) => TypeNamespace + "." + t.Name;

    /// <summary>Maps JSON text onto a new record; <paramref name="source"/> names the file in errors. Nothing partial is returned.</summary>
    public T Read<T>(string json, string source)
        where T : class, new()
    {
        T? result;
        try
        {
            // Malformed text, a wrong value or an unknown tag arrives as a JsonException; an
            // abstract element without a tag arrives as a NotSupportedException. Both become a
            // GameDataException that keeps the first error as its inner one.
            result = JsonSerializer.Deserialize(json, InfoOf<T>(Options));
        }
        catch (JsonException e)
        {
            throw new GameDataException(source, $"{source} is not a valid {typeof(T).Name} file: {Describe(e)}", e);
        }
        catch (NotSupportedException e)
        {
            // The reader's own words for an abstract element without a tag.
            var msg = e.Message.Contains("abstract", StringComparison.OrdinalIgnoreCase)
                ? $"an element of a list of {AbstractName(e.Message)} has no \"{TypeTag}\" naming its kind. {Where(e.Message)}"
                : Cut(e.Message, 300);
            throw new GameDataException(source, $"{source} is not a valid {typeof(T).Name} file: {msg}", e);
        }

        // The JSON literal null is valid text and deserialises to null without an exception, so it
        // is refused here.
        if (result == null)
        {
            throw new GameDataException(source, $"{source} holds no {typeof(T).Name} object.");
        }

        // The second record exists only for its default maps, which MergeMapDefaults fills and
        // hands over to the result.
        MergeMapDefaults(result, new T());
        return result;
    }

    /// <summary>A file's own text echoed in an error (a type name, an enumeration name) is kept short.</summary>
    private static string Cut(string text, int max = 120) => Platform.DataFile.Cut(text, max);

    /// <summary>
    /// The library ends its message with its own path and zero-based position. That tail is cut off
    /// and rebuilt from the exception's properties, counted from one as editors do.
    /// </summary>
    private static string Describe(JsonException e)
    {
        var text = e.Message;
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            text = text[..cut];
        }

        text = Cut(text, 300);

        var where = e.LineNumber is { } line ? $" (line {line + 1}, position {e.BytePositionInLine + 1}" : " (";
        where += string.IsNullOrEmpty(e.Path) ? ")" : (where.EndsWith('(') ? "" : ", ") + $"at {Cut(e.Path)})";
        return text + (where == " ()" ? "" : where);
    }

    /// <summary>
    /// Finds which abstract base type the library's message mentions by looking for its full name,
    /// and falls back to a general word when none is found.
    /// </summary>
    private static string AbstractName(string message)
    {
        foreach (var t in KnownSubclasses.Keys)
        {
            if (t.IsAbstract && message.Contains(t.FullName!, StringComparison.Ordinal))
            {
                return t.Name;
            }
        }

        return "records";
    }

    /// <summary>
    /// A NotSupportedException has no line or path properties, so the position is picked out of its
    /// message text and moved to count from one. If the text does not have that form, the error
    /// simply carries no position.
    /// </summary>
    private static string Where(string message)
    {
        var path = System.Text.RegularExpressions.Regex.Match(message, @"Path: (\S+) \| LineNumber: (\d+) \| BytePositionInLine: (\d+)");
        return path.Success
            ? $"(line {int.Parse(path.Groups[2].Value) + 1}, position {int.Parse(path.Groups[3].Value) + 1}, at {path.Groups[1].Value})"
            : "";
    }

    /// <summary>Entries read from a file replace the defaults of their keys only; other keys keep the record's default.</summary>
    private static void MergeMapDefaults<T>(T loaded, T defaults)
    {
        // The reading plan knows the record's members, so no reflection is needed (a published build has no
        // run-time code generation to lean on).
        foreach (var member in InfoOf<T>(Options).Properties)
        {
            // Only the map types listed in MapConverters are merged; the other members keep
            // exactly what deserialising gave them. A member without a getter or a setter cannot
            // be merged.
            if (!MapConverters.ContainsKey(member.PropertyType) || member.Get == null || member.Set == null)
            {
                continue;
            }

            var fromFile = (IDictionary?)member.Get(loaded!);
            var merged = (IDictionary?)member.Get(defaults!);
            // A map the file sets to null stays null, and one whose default is null keeps the
            // file's entries alone. One object shared by both records needs no merging, and
            // writing to it while walking it would be an error.
            if (fromFile == null || merged == null || ReferenceEquals(fromFile, merged))
            {
                continue;
            }

            // With a default of 300 for each booster and a file giving one of them 500, that key
            // becomes 500 and the others stay at 300. The completed default map then replaces the
            // one that was read.
            foreach (DictionaryEntry kv in fromFile)
            {
                merged[kv.Key] = kv.Value;
            }

            member.Set(loaded!, merged);
        }
    }

    /// <summary>
    /// Gets the plan through the given options, so the converters and tags above apply. The
    /// generated context must know T, as there is no reflection to fall back on.
    /// </summary>
    private static JsonTypeInfo<T> InfoOf<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>
    /// Called as the plan of a type is being set up, while it can still be changed. Types that are
    /// not a key of KnownSubclasses pass through untouched.
    /// </summary>
    private static void AddKnownSubclasses(JsonTypeInfo info)
    {
        if (!KnownSubclasses.TryGetValue(info.Type, out var subclasses))
        {
            return;
        }

        // With these settings a tag outside the list makes the read fail instead of quietly
        // yielding the base type.
        var poly = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = TypeTag,
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
            IgnoreUnrecognizedTypeDiscriminators = false,
        };
        foreach (var t in subclasses)
        {
            // The base type gets no tag of its own. An element without a tag is read as the base
            // type, which fails when that type is abstract.
            if (t != info.Type)
            {
                poly.DerivedTypes.Add(new JsonDerivedType(t, TagOf(t)));
            }
        }

        info.PolymorphismOptions = poly;
    }

    // Every enumeration and enum-keyed map the records hold, each with its converter made here: one made by
    // reflection at run time would have no compiled code in a published (ahead-of-time) build.
    internal static readonly IReadOnlyDictionary<Type, JsonConverter> EnumConverters = new Dictionary<Type, JsonConverter>
    {
        [typeof(AwardedSpecialCandyType)] = new StrictEnumConverter<AwardedSpecialCandyType>(),
        [typeof(BoosterType)] = new StrictEnumConverter<BoosterType>(),
        [typeof(CandyColor)] = new StrictEnumConverter<CandyColor>(),
        [typeof(CandyType)] = new StrictEnumConverter<CandyType>(),
        [typeof(CoinIcon)] = new StrictEnumConverter<CoinIcon>(),
        [typeof(CollectableType)] = new StrictEnumConverter<CollectableType>(),
        [typeof(ElementType)] = new StrictEnumConverter<ElementType>(),
        [typeof(LimitType)] = new StrictEnumConverter<LimitType>(),
        [typeof(SpecialBlockType)] = new StrictEnumConverter<SpecialBlockType>(),
        [typeof(SpecialCandyType)] = new StrictEnumConverter<SpecialCandyType>(),
        [typeof(TileScoreType)] = new StrictEnumConverter<TileScoreType>(),
    };

    /// <summary>
    /// Serves twice: it supplies the converters, and its keys tell MergeMapDefaults which members
    /// to merge. A map type left out here would replace its defaults whole.
    /// </summary>
    internal static readonly IReadOnlyDictionary<Type, JsonConverter> MapConverters = new Dictionary<Type, JsonConverter>
    {
        [typeof(Dictionary<BoosterType, int>)] = new EnumMapConverter<BoosterType, int>(),
        [typeof(Dictionary<BoosterType, bool>)] = new EnumMapConverter<BoosterType, bool>(),
    };

    /// <summary>Enumerations by their exact name or by number (undefined numbers are kept: level files rely on that).</summary>
    private sealed class StrictEnumConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// An enumeration missing from the table is declined here, so the lookup in CreateConverter
        /// cannot miss.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => EnumConverters.ContainsKey(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) => EnumConverters[typeToConvert];
    }

    private sealed class StrictEnumConverter<T> : JsonConverter<T>
        where T : struct, Enum
    {
        /// <summary>
        /// Each value must have a single name: two names for one value would give the same text
        /// twice, and building the dictionary would throw.
        /// </summary>
        private static readonly Dictionary<string, T> Names = Enum.GetValues<T>().ToDictionary(v => v.ToString(), v => v, StringComparer.Ordinal);

        /// <summary>
        /// Reads map keys, which JSON allows only as strings, so a number has to be accepted in
        /// text form: "3" gives the value 3 and "-1" the value -1, while " 3" with a space is
        /// refused. Names are tried first.
        /// </summary>
        public static T Parse(string text)
        {
            if (Names.TryGetValue(text, out var v))
            {
                return v;
            }

            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                return (T)Enum.ToObject(typeof(T), n);
            }

            throw new JsonException($"\"{Cut(text)}\" is not a {typeof(T).Name} (expected one of {string.Join(", ", Names.Keys)}, or a number).");
        }

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                // Fails for a fraction such as 2.5 and for numbers beyond the 32-bit range, such
                // as 3000000000.
                if (!reader.TryGetInt32(out var n))
                {
                    throw new JsonException($"A {typeof(T).Name} number must be a whole 32-bit number.");
                }

                return (T)Enum.ToObject(typeof(T), n);
            }

            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"A {typeof(T).Name} must be written as its name or its number, not as {reader.TokenType}.");
            }

            // A string in value position must be a name; digits in quotes are refused, because a
            // number can be written bare here, unlike in a key.
            var text = reader.GetString()!;
            if (Names.TryGetValue(text, out var v))
            {
                return v;
            }

            throw new JsonException($"\"{Cut(text)}\" is not a {typeof(T).Name} (expected one of {string.Join(", ", Names.Keys)}, or a number).");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Parse(reader.GetString()!);

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WritePropertyName(value.ToString());
    }

    private sealed class EnumMapConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type t) => MapConverters.ContainsKey(t);

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) => MapConverters[t];
    }

    /// <summary>A map keyed by an enumeration: {"Bomb": 500} or [{"Key": "Bomb", "Value": 500}].</summary>
    private sealed class EnumMapConverter<TKey, TValue> : JsonConverter<Dictionary<TKey, TValue>>
        where TKey : struct, Enum
    {
        public override Dictionary<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Starts empty rather than with defaults, since a converter does not see the record it
            // fills; MergeMapDefaults adds them later. In both forms a repeated key keeps its last
            // value.
            var map = new Dictionary<TKey, TValue>();
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = StrictEnumConverter<TKey>.Parse(reader.GetString()!);
                    // Steps from the key to its value. Deserialize then leaves the reader on the
                    // value's last token, so the loop's next Read lands on the next key or the
                    // closing brace.
                    reader.Read();
                    map[key] = JsonSerializer.Deserialize(ref reader, InfoOf<TValue>(options))!;
                }

                return map;
            }

            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"A map of {typeof(TKey).Name} must be an object or an array of Key/Value objects, not {reader.TokenType}.");
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    throw new JsonException($"An entry of a map of {typeof(TKey).Name} must be an object with \"Key\" and \"Value\".");
                }

                // Null and the flag mark what has not been seen yet. The defaults could not do
                // that, as an enumeration value of zero, a count of 0 or false are all legitimate
                // entries.
                TKey? key = null;
                var value = default(TValue);
                var hasValue = false;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    if (name == "Key")
                    {
                        // Goes through StrictEnumConverter.Read, so the key may be a name or a
                        // bare number. The two members may come in either order.
                        key = JsonSerializer.Deserialize(ref reader, InfoOf<TKey>(options));
                    }
                    else if (name == "Value")
                    {
                        value = JsonSerializer.Deserialize(ref reader, InfoOf<TValue>(options));
                        hasValue = true;
                    }
                    else
                    {
                        // Passes over the whole value of an unknown member. Without it, the
                        // closing brace of a nested object would be taken for the end of this
                        // entry.
                        reader.Skip();
                    }
                }

                if (key == null || !hasValue)
                {
                    throw new JsonException($"An entry of a map of {typeof(TKey).Name} lacks its \"Key\" or its \"Value\".");
                }

                map[key.Value] = value!;
            }

            return map;
        }

        /// <summary>
        /// Writes the object form, even for a map that was read from an array; Read accepts both.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Dictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var (k, v) in value)
            {
                writer.WritePropertyName(k.ToString());
                JsonSerializer.Serialize(writer, v, InfoOf<TValue>(options));
            }

            writer.WriteEndObject();
        }
    }
}
