using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace StreetChase.Game;

/// <summary>
/// The saved records' JSON, made when the code is built: the native host has no code for
/// reflection to make their value-typed members with. Each instance is its options' one resolver,
/// so a record type left out fails on every build. The options the attribute cannot carry (the
/// escaping, the named reals) come with each instance.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PMH_Missions))]
[JsonSerializable(typeof(PMH_ObjInfo))]
[JsonSerializable(typeof(PMH_CaughtDetails))]
[JsonSerializable(typeof(PMH_DailyChallengeDatas))]
internal sealed partial class PMH_RecordJson : JsonSerializerContext
{
    /// <summary>Mission records, caught-robber records and the challenge list: fields, no white space, names kept readable.</summary>
    static readonly JsonSerializerOptions RelaxedOptions = Bound(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>Placed objects: the default escaping keeps every text ASCII; a real that is no number is written by name.</summary>
    static readonly JsonSerializerOptions PlacedObjectOptions = Bound(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    /// <summary>The options with a context of their own as their one resolver, fixed from then on.</summary>
    static JsonSerializerOptions Bound(JsonSerializerOptions options)
    {
        _ = new PMH_RecordJson(options);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>A record type's generated metadata in the relaxed form; a type not listed above throws NotSupportedException.</summary>
    public static JsonTypeInfo<T> Relaxed<T>() => (JsonTypeInfo<T>)RelaxedOptions.GetTypeInfo(typeof(T));

    /// <summary>The placed objects' generated metadata.</summary>
    public static JsonTypeInfo<PMH_ObjInfo> PlacedObject => (JsonTypeInfo<PMH_ObjInfo>)PlacedObjectOptions.GetTypeInfo(typeof(PMH_ObjInfo));
}
