using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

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
    public static readonly PMH_RecordJson Relaxed = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>Placed objects: the default escaping keeps every text ASCII; a real that is no number is written by name.</summary>
    public static readonly PMH_RecordJson PlacedObjects = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });
}
