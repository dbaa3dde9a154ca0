using System.Text.Json;
using System.Text.Json.Serialization;

namespace StreetChase.RoomProtocol;

/// <summary>
/// The room messages' JSON, made when the code is built, for the game's room client, the room
/// server and the test clients alike: a natively compiled host has no code for reflection to make
/// the messages' value-typed members with. The only resolver of a hub's payload options, whose
/// names and rules it keeps; a type it does not list fails on every build, not only on the native one.
/// </summary>
[JsonSerializable(typeof(RoomNotice))]
[JsonSerializable(typeof(RoomSnapshot))]
[JsonSerializable(typeof(CreateRoomRequest))]
[JsonSerializable(typeof(JoinRandomRequest))]
[JsonSerializable(typeof(Dictionary<string, PropValue>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
public sealed partial class MP_RoomJson : JsonSerializerContext
{
    /// <summary>Makes this context the payload options' one resolver: no reflection behind it.</summary>
    public static void UseFor(JsonSerializerOptions payload) => payload.TypeInfoResolver = Default;
}
