using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;

namespace StreetChase.RoomServer;

/// <summary>
/// The cluster's member table, one Redis hash: its version, and a row per server written as
/// "ETAG JSON", the etag being the table version the row was written at (so of two copies of one
/// row the later one has the higher etag), with each server's last sign of life in a field of its own.
/// Every write is a script that checks the version and the row it read, as Orleans' protocol asks.
///
/// Redis may lose the table: started again empty, or a replica that had not caught up taking over.
/// Orleans only takes a table that succeeds the one it knows and that lists its own server, and it
/// probes only the servers the table lists, so a lost table would never let a death be noticed
/// again. This server remembers the last table it read or wrote; a read that finds the table gone,
/// its version lower than one seen, or a row older than the one remembered (or missing, unless the
/// row was of a dead server, which may be cleaned away), first puts back every row this server
/// knows (the newer copy of each wins) and numbers the table above any version the servers can
/// have seen, in one script, so servers doing it at once end with the same table.
/// </summary>
public sealed class RedisMembershipTable(RedisStore store, IServiceProvider services, ILogger<RedisMembershipTable> log) : IMembershipTable
{
    /// <summary>How far above the highest version this server has seen a table written again is numbered: above what any other can have seen.</summary>
    public const int VersionGap = 1000;
    const string VersionField = "version";
    const string RowPrefix = "row/";
    const string AlivePrefix = "alive/";
    /// <summary>How many times a read writes the table again before it gives up (for the next read).</summary>
    const int Heals = 3;

    // ARGV: version etag read, new version, row field, row etag read ("" for a new row), row.
    const string WriteScript = """
        if redis.call('HGET', KEYS[1], 'version') ~= ARGV[1] then return 0 end
        local cur = redis.call('HGET', KEYS[1], ARGV[3])
        if ARGV[4] == '' then
            if cur then return 0 end
        elseif not cur or string.match(cur, '^(%d+) ') ~= ARGV[4] then
            return 0
        end
        redis.call('HSET', KEYS[1], 'version', ARGV[2], ARGV[3], ARGV[5])
        return 1
        """;

    // ARGV: row field, life field, life ticks. A server without a row gets no sign of life.
    const string AliveScript = """
        if redis.call('HEXISTS', KEYS[1], ARGV[1]) == 0 then return 0 end
        redis.call('HSET', KEYS[1], ARGV[2], ARGV[3])
        return 1
        """;

    // ARGV: the lowest version the table may have, then field, etag, row for each row to put back.
    // A row goes in where the table has none or an older one; the version moves on when a row went in.
    const string MergeScript = """
        local changed = false
        for i = 2, #ARGV, 3 do
            local cur = redis.call('HGET', KEYS[1], ARGV[i])
            local etag = -1
            if cur then etag = tonumber(string.match(cur, '^(%d+) ') or '-1') end
            if tonumber(ARGV[i + 1]) > etag then
                redis.call('HSET', KEYS[1], ARGV[i], ARGV[i + 2])
                changed = true
            end
        end
        local version = tonumber(redis.call('HGET', KEYS[1], 'version') or '-1')
        local floor = tonumber(ARGV[1])
        if changed or version < floor then
            version = math.max(version + 1, floor)
            redis.call('HSET', KEYS[1], 'version', string.format('%d', version))
        end
        return version
        """;

    // ARGV: row field, the row as read, life field. Only a row nobody changed meanwhile goes.
    const string CleanupScript = """
        if redis.call('HGET', KEYS[1], ARGV[1]) ~= ARGV[2] then return 0 end
        redis.call('HDEL', KEYS[1], ARGV[1], ARGV[3])
        return 1
        """;

    readonly RedisKey key = store.Key("members");
    readonly object gate = new();
    /// <summary>The rows of the last table read, with this server's own writes since.</summary>
    Dictionary<string, StoredRow> known = new(StringComparer.Ordinal);
    /// <summary>The highest table version read or written; -1 before any.</summary>
    int seen = -1;

    static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.General);

    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        // A server waits for its Redis rather than dying.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var db = await store.Database();
                if (tryInitTableVersion) await db.HashSetAsync(key, VersionField, "0", When.NotExists, CommandFlags.DemandMaster);
                return;
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                if (attempt == 1) log.LogWarning("waiting for Redis to start the member table ({Error})", e.GetType().Name);
                await Task.Delay(1000);
            }
        }
    }

    public async Task<MembershipTableData> ReadAll()
    {
        for (int heal = 0; ; heal++)
        {
            // What was known before the read asked Redis: anything newer may have been written meanwhile.
            Dictionary<string, StoredRow> knownThen;
            int seenThen;
            lock (gate) (knownThen, seenThen) = (known, seen);
            var table = await Read();
            if (LossOf(table, knownThen, seenThen) is not { } loss)
            {
                Remember(table);
                return table.ToData();
            }
            if (heal == Heals) throw new RedisException($"the member table in Redis {loss}, and writing it again did not hold");
            await WriteAgain(loss);
        }
    }

    public async Task<MembershipTableData> ReadRow(SiloAddress silo)
    {
        var all = await ReadAll();
        var row = all.TryGet(silo);
        return row != null ? new MembershipTableData(row, all.Version) : new MembershipTableData(all.Version);
    }

    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) => Write(entry, "", tableVersion);

    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) => Write(entry, etag, tableVersion);

    async Task<bool> Write(MembershipEntry entry, string etag, TableVersion tableVersion)
    {
        var row = StoredRow.Of(entry, tableVersion.Version);
        string silo = row.Entry.Silo;
        var db = await store.Database();
        var done = (int)await db.ScriptEvaluateAsync(WriteScript, [key],
            [tableVersion.VersionEtag, Number(tableVersion.Version), RowPrefix + silo, etag, row.Text], CommandFlags.DemandMaster);
        if (done != 1) return false;
        lock (gate)
        {
            // A new dictionary, so a read that started before this write compares with what it knew.
            known = new(known, StringComparer.Ordinal) { [silo] = row };
            seen = Math.Max(seen, tableVersion.Version);
        }
        return true;
    }

    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        string silo = entry.SiloAddress.ToParsableString();
        string ticks = Number(entry.IAmAliveTime.ToUniversalTime().Ticks);
        for (int attempt = 0; ; attempt++)
        {
            var db = await store.Database();
            if ((int)await db.ScriptEvaluateAsync(AliveScript, [key], [RowPrefix + silo, AlivePrefix + silo, ticks], CommandFlags.DemandMaster) == 1) return;
            // No row of this server: the table lost it, and a read writes it again.
            if (attempt == 1) throw new RedisException($"server {silo} has no row in the member table");
            await ReadAll();
        }
    }

    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        var db = await store.Database();
        foreach (var field in await db.HashGetAllAsync(key, CommandFlags.DemandMaster))
        {
            string name = field.Name.ToString();
            if (!name.StartsWith(RowPrefix, StringComparison.Ordinal) || StoredRow.Parse(field.Value.ToString()) is not { } row) continue;
            var e = row.Entry;
            if (e.Status != SiloStatus.Dead || (e.IAmAliveTime > e.StartTime ? e.IAmAliveTime : e.StartTime) >= beforeDate.UtcDateTime) continue;
            await db.ScriptEvaluateAsync(CleanupScript, [key], [name, field.Value, AlivePrefix + e.Silo], CommandFlags.DemandMaster);
        }
    }

    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        var db = await store.Database();
        await db.KeyDeleteAsync(key, CommandFlags.DemandMaster);
        lock (gate)
        {
            known = new(StringComparer.Ordinal);
            seen = -1;
        }
    }

    async Task<ReadTable> Read()
    {
        var db = await store.Database();
        var table = new ReadTable();
        var alive = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var field in await db.HashGetAllAsync(key, CommandFlags.DemandMaster))
        {
            string name = field.Name.ToString();
            if (name == VersionField) table.Version = int.Parse(field.Value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (name.StartsWith(RowPrefix, StringComparison.Ordinal) && StoredRow.Parse(field.Value.ToString()) is { } row) table.Rows[name[RowPrefix.Length..]] = row;
            else if (name.StartsWith(AlivePrefix, StringComparison.Ordinal) && long.TryParse(field.Value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
                alive[name[AlivePrefix.Length..]] = ticks;
        }
        foreach (var (silo, ticks) in alive)
            if (table.Rows.TryGetValue(silo, out var row) && ticks > row.Entry.IAmAliveTime.Ticks)
                table.Rows[silo] = row with { Entry = row.Entry with { IAmAliveTime = new DateTime(ticks, DateTimeKind.Utc) } };
        return table;
    }

    /// <summary>What the table lost against what this server knew of it before reading it; null when it lost nothing.</summary>
    static string? LossOf(ReadTable table, Dictionary<string, StoredRow> known, int seen)
    {
        if (table.Version is not { } version) return "is gone";
        if (version < seen) return $"went back from version {seen} to {version}";
        foreach (var (silo, row) in known)
        {
            if (!table.Rows.TryGetValue(silo, out var now))
            {
                if (row.Entry.Status != SiloStatus.Dead) return $"lost the row of server {silo}";
            }
            else if (now.Etag < row.Etag) return $"holds an older row of server {silo}";
        }
        return null;
    }

    void Remember(ReadTable table)
    {
        lock (gate)
        {
            known = table.Rows;
            seen = Math.Max(seen, table.Version!.Value);
        }
    }

    /// <summary>
    /// Puts back every row this server knows, and a row for each server Orleans has heard of (by
    /// gossip) that this server never read from the table: a server missing from a newer table
    /// counts as dead to the others, and to itself.
    /// </summary>
    async Task WriteAgain(string loss)
    {
        List<StoredRow> rows;
        long highest;
        lock (gate)
        {
            rows = known.Values.ToList();
            highest = seen;
        }
        var view = services.GetService<IClusterMembershipService>()?.CurrentSnapshot;
        if (view != null)
        {
            highest = Math.Max(highest, view.Version.Value);
            var listed = rows.Select(r => r.Entry.Silo).ToHashSet(StringComparer.Ordinal);
            foreach (var m in view.Members.Values)
                if (m.Status is SiloStatus.Joining or SiloStatus.Active or SiloStatus.ShuttingDown or SiloStatus.Stopping
                    && !listed.Contains(m.SiloAddress.ToParsableString()))
                    rows.Add(StoredRow.Heard(m));
        }
        long floor = highest < 0 ? 0 : highest + VersionGap;
        var args = new List<RedisValue> { Number(floor) };
        foreach (var r in rows)
        {
            args.Add(RowPrefix + r.Entry.Silo);
            args.Add(Number(r.Etag));
            args.Add(r.Text);
        }
        var db = await store.Database();
        long version = (long)await db.ScriptEvaluateAsync(MergeScript, [key], args.ToArray(), CommandFlags.DemandMaster);
        log.LogWarning("the member table in Redis {Loss}: written again at version {Version} with the {Count} servers this one knows", loss, version, rows.Count);
    }

    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    sealed class ReadTable
    {
        public int? Version;
        public Dictionary<string, StoredRow> Rows = new(StringComparer.Ordinal);

        public MembershipTableData ToData()
        {
            var rows = Rows.Values.Select(r => Tuple.Create(r.Entry.ToEntry(), Number(r.Etag))).ToList();
            return new MembershipTableData(rows, new TableVersion(Version!.Value, Number(Version.Value)));
        }
    }

    /// <summary>One row as Redis holds it.</summary>
    sealed record StoredRow(int Etag, StoredEntry Entry)
    {
        public string Text => Number(Etag) + " " + JsonSerializer.Serialize(Entry, json);

        public static StoredRow Of(MembershipEntry e, int etag) => new(etag, StoredEntry.Of(e));

        /// <summary>A server known only by Orleans' view: the oldest etag, so its own copy of its row wins.</summary>
        public static StoredRow Heard(ClusterMember m)
        {
            var now = DateTime.UtcNow;
            return new(0, new StoredEntry
            {
                Silo = m.SiloAddress.ToParsableString(), Status = m.Status, SiloName = m.Name,
                HostName = m.SiloAddress.Endpoint.Address.ToString(), StartTime = now, IAmAliveTime = now,
            });
        }

        public static StoredRow? Parse(string text)
        {
            int space = text.IndexOf(' ');
            if (space <= 0 || !int.TryParse(text.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int etag)) return null;
            try
            {
                return JsonSerializer.Deserialize<StoredEntry>(text.AsSpan(space + 1), json) is { } e ? new StoredRow(etag, e) : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    /// <summary>A server's entry in our own plain form (Orleans' entry has no stable text of its own).</summary>
    sealed record StoredEntry
    {
        public string Silo { get; init; } = "";
        public SiloStatus Status { get; init; }
        public List<StoredVote> Votes { get; init; } = [];
        public int ProxyPort { get; init; }
        public string HostName { get; init; } = "";
        public string SiloName { get; init; } = "";
        public string? RoleName { get; init; }
        public int UpdateZone { get; init; }
        public int FaultZone { get; init; }
        public DateTime StartTime { get; init; }
        public DateTime IAmAliveTime { get; init; }

        public static StoredEntry Of(MembershipEntry e) => new()
        {
            Silo = e.SiloAddress.ToParsableString(), Status = e.Status,
            Votes = e.SuspectTimes?.Select(v => new StoredVote(v.Item1.ToParsableString(), v.Item2.ToUniversalTime())).ToList() ?? [],
            ProxyPort = e.ProxyPort, HostName = e.HostName ?? "", SiloName = e.SiloName ?? "", RoleName = e.RoleName,
            UpdateZone = e.UpdateZone, FaultZone = e.FaultZone, StartTime = e.StartTime.ToUniversalTime(), IAmAliveTime = e.IAmAliveTime.ToUniversalTime(),
        };

        public MembershipEntry ToEntry() => new()
        {
            SiloAddress = SiloAddress.FromParsableString(Silo), Status = Status,
            SuspectTimes = Votes.Select(v => Tuple.Create(SiloAddress.FromParsableString(v.Silo), v.Time)).ToList(),
            ProxyPort = ProxyPort, HostName = HostName, SiloName = SiloName, RoleName = RoleName,
            UpdateZone = UpdateZone, FaultZone = FaultZone, StartTime = StartTime, IAmAliveTime = IAmAliveTime,
        };
    }

    sealed record StoredVote(string Silo, DateTime Time);
}
