using System.Text.Json.Serialization;
using StreetChase.RoomProtocol;

namespace StreetChase.Game;

/// <summary>
/// The room messages' JSON, made when the code is built: a natively compiled host has no code for
/// reflection to make the messages' value-typed members with (their property of the value's kind
/// failed the first search). Put first in the connection's payload options, whose names and rules
/// it keeps; anything it does not list falls to reflection as before.
/// </summary>
[JsonSerializable(typeof(RoomNotice))]
[JsonSerializable(typeof(RoomSnapshot))]
[JsonSerializable(typeof(CreateRoomRequest))]
[JsonSerializable(typeof(JoinRandomRequest))]
[JsonSerializable(typeof(Dictionary<string, PropValue>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
internal sealed partial class MP_RoomJson : JsonSerializerContext;
