/*
 * Plays a short live session as a page client against a host started with --view and --record,
 * then starts a second host on the recorded file without --view and requires the same digest. Both
 * hosts share one set of arguments, so the recorded inputs are what carries the session over. The
 * first host must have exited before its record is read.
 */
using System.Text.Json;

namespace StreetChase.View.Tests;

/// <summary>A view session's inputs, written by --record, replay the session headless.</summary>
public sealed class ViewRecordTests
{
    [Fact]
    public async Task The_recorded_inputs_replayed_headless_with_the_same_clock_give_the_view_runs_digest()
    {
        var record = Path.Combine(Path.GetTempPath(), "sc-record-" + Guid.NewGuid().ToString("N") + ".txt");
        string[] common = { "--fresh", "--saved", "playerPref_Tutorial=1", "--seed", "7", "--utc", "2025-06-01T08:00:00Z", "--digest", "--seconds", "26" };
        try
        {
            string viewDigest;
            // This block's end disposes the view host before the replay starts; only the digest
            // and the record file outlive it.
            using (var host = new HostProcess(common.Concat(new[] { "--view", "--record", record }).ToArray()))
            {
                var address = new Uri((await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value);
                await using var page = await PageClient.ConnectAsync(address);
                // Play as a page does: acknowledge frames, tap Chase once the home screen shows, then change lanes.
                bool home = false;
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (!home && DateTime.UtcNow < until)
                {
                    using var doc = await page.ReceiveAsync(TimeSpan.FromSeconds(30));
                    Assert.NotNull(doc);
                    var root = doc!.RootElement;
                    // Not every message need carry "els" or "f", so both are probed, and only a
                    // message with a frame number is acknowledged.
                    if (root.TryGetProperty("els", out var els))
                        foreach (var e in els.EnumerateArray())
                            if (e.GetProperty("n").GetString() == "ChaseBtn") home = true;
                    if (root.TryGetProperty("f", out var f)) await page.SendAsync(new { t = "ack", f = f.GetInt32() });
                }
                Assert.True(home, "the home screen's Chase button never came");
                // These waits run on real time, so no digest is fixed in advance: the replay is
                // compared with whatever this session gave.
                await Task.Delay(1500);
                await page.InputAsync("tap 160 200");
                await Task.Delay(5000);
                await page.InputAsync("drag 160 240 80 240 0.1");
                await page.InputAsync("key right");
                Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
                viewDigest = (await host.WaitForAsync(@"digest sha256 (\w+) over", TimeSpan.FromSeconds(5))).Groups[1].Value;
                // Without this, two runs idling on the home screen could agree on a digest and
                // prove nothing about the inputs.
                Assert.Contains(host.Lines, l => l.EndsWith("screen Screen_GameScreen", StringComparison.Ordinal) || l.Contains("screen=Screen_GameScreen"));
            }
            var script = File.ReadAllLines(record).Where(l => !l.StartsWith('#')).ToArray();
            // One line for each input sent above: the tap, the drag and the key.
            Assert.Equal(3, script.Length);
            using var replay = new HostProcess(common.Concat(new[] { "--input-file", record }).ToArray());
            Assert.Equal(0, replay.WaitForExit(TimeSpan.FromSeconds(120)));
            Assert.Equal(viewDigest, (await replay.WaitForAsync(@"digest sha256 (\w+) over", TimeSpan.FromSeconds(5))).Groups[1].Value);
        }
        finally
        {
            // Deleting a missing file does not throw, so a failure before the record exists still
            // surfaces as itself.
            File.Delete(record);
        }
    }
}
