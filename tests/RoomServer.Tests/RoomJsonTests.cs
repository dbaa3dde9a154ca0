using System.Reflection;
using System.Text.Json;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// The room messages' one JSON context, as both sides' hub options hold it: every type a hub method
/// takes or answers and every message the server sends has generated metadata, and nothing else
/// falls back to reflection.
/// </summary>
public class RoomJsonTests
{
    static JsonSerializerOptions Payload()
    {
        // As SignalR's JSON protocol makes its payload options, before the context is put in.
        var options = new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true };
        MP_RoomJson.UseFor(options);
        return options;
    }

    /// <summary>What a hub method answers: the T of Task&lt;T&gt;, nothing for Task.</summary>
    static Type? Answer(Type t) =>
        t == typeof(Task) || t == typeof(void) ? null : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Task<>) ? t.GetGenericArguments()[0] : t;

    [Fact]
    public void Every_type_the_hub_takes_answers_or_sends_has_generated_metadata()
    {
        var hubMethods = typeof(RoomHub).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.Name is not (nameof(RoomHub.OnConnectedAsync) or nameof(RoomHub.OnDisconnectedAsync)))
            .ToList();
        Assert.Contains(hubMethods, m => m.Name == RoomHubNames.JoinRandomRoom);
        var types = hubMethods.SelectMany(m => m.GetParameters().Select(p => p.ParameterType).Append(Answer(m.ReturnType)))
            // What the server sends of its own: notices, a member's view of the room, refusal and loss texts.
            .Concat(new[] { typeof(RoomNotice), typeof(RoomSnapshot), typeof(string) })
            .OfType<Type>().Distinct().ToList();

        var options = Payload();
        var missing = new List<string>();
        foreach (var t in types)
        {
            try { Assert.NotNull(options.GetTypeInfo(t)); }
            catch (NotSupportedException) { missing.Add(t.Name); }
        }
        Assert.True(missing.Count == 0, "no generated metadata for: " + string.Join(", ", missing));
    }

    [Fact]
    public void A_type_the_context_does_not_list_is_refused_not_serialised_by_reflection()
    {
        var options = Payload();
        Assert.Throws<NotSupportedException>(() => JsonSerializer.Serialize(new ServerStatus(), options));
    }

    [Fact]
    public void A_notice_keeps_the_hubs_names_and_a_property_keeps_its_kind()
    {
        var options = Payload();
        var notice = new RoomNotice { Room = "r1", Seq = 7, Kind = NoticeKind.RoomProps, Props = new() { ["mt"] = PropValue.Of(0.0) } };
        string text = JsonSerializer.Serialize(notice, options);
        Assert.Equal("{\"room\":\"r1\",\"seq\":7,\"kind\":4,\"actor\":0,\"props\":{\"mt\":{\"type\":2,\"i\":0,\"r\":0,\"b\":false,\"s\":null}},\"masterActor\":0,\"isOpen\":false,\"isVisible\":false,\"kicked\":false}", text);
        var back = JsonSerializer.Deserialize<RoomNotice>(text, options)!;
        Assert.Equal(PropType.Real, back.Props!["mt"].Type);
    }
}
