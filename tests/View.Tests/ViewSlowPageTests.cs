/*
 * Runs one test in which a raw socket keeps asking the host for resyncs and reads none of the
 * replies. The host's resident memory is taken before the flood, sampled during it and read again
 * afterwards, and both the peak and the final figure are held to a fixed growth over the first.
 * The flood has to end early through a failed send, and then the page and a new socket must still
 * be served by the same host process.
 */
using StreetChase.TestSupport;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>A page that does not keep up with the host, or asks for more than a page does: what the host holds for it and when it lets it go.</summary>
public sealed class ViewSlowPageTests(ITestOutputHelper output)
{
    const long MiB = 1024 * 1024;

    [Fact]
    public async Task A_page_that_floods_resyncs_and_never_reads_holds_no_memory_and_a_fresh_page_is_still_served()
    {
        using var host = new HostProcess("--view", "--fresh", "--seconds", "150");
        var address = new Uri((await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value);
        string origin = address.GetLeftPart(UriPartial.Authority);
        await host.WaitForAsync(@" screen Screen_HomeScreen$", TimeSpan.FromSeconds(90));
        // A page that keeps up has been served once, so what serving costs is in the count before the flood.
        await using (var first = await PageClient.ConnectAsync(address))
            Assert.NotNull(await first.NextAsync("full", TimeSpan.FromSeconds(30)));
        // Gives the first page's disconnect time to settle, since both memory limits are measured
        // from the next reading.
        await Task.Delay(2000);
        long start = Resident(host);

        // Starting at the baseline keeps the peak defined when sending fails before the first 250
        // ms sample; the growth is then 0.
        long peak = start;
        bool ended = false;
        var flood = System.Diagnostics.Stopwatch.StartNew();
        using (var page = await RawPageSocket.ConnectAsync(address, origin))
        {
            var sampled = flood.Elapsed;
            while (flood.Elapsed < TimeSpan.FromSeconds(25))
            {
                try
                {
                    // One token covers the whole batch of ten sends, so a blocked socket throws
                    // after 10 s instead of hanging the test.
                    using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    for (int i = 0; i < 10; i++) await page.SendTextAsync("{\"t\":\"resync\"}", bound.Token);
                }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or OperationCanceledException or ObjectDisposedException)
                {
                    ended = true;
                    break;
                }
                await Task.Delay(2);
                if (flood.Elapsed - sampled > TimeSpan.FromMilliseconds(250))
                {
                    sampled = flood.Elapsed;
                    peak = Math.Max(peak, Resident(host));
                }
            }
            output.WriteLine($"flood of {flood.Elapsed.TotalSeconds:F1} s, ended by the host: {ended}");
        }
        await Task.Delay(2000);
        long after = Resident(host);
        output.WriteLine($"resident: start {start / MiB} MiB, peak {peak / MiB} MiB, after {after / MiB} MiB");

        Assert.InRange(peak - start, long.MinValue, 12 * MiB);
        // The lower bound is open because memory may fall below the baseline: 80 MiB before and 78
        // MiB after gives -2 MiB, which passes.
        Assert.InRange(after - start, long.MinValue, 12 * MiB);
        Assert.True(ended, "the host kept a page that never read");
        // The host still serves the page and its socket.
        using (var http = new HttpClient())
            Assert.Contains("view.js", await http.GetStringAsync(address));
        await using var fresh = await PageClient.ConnectAsync(address);
        Assert.NotNull(await fresh.NextAsync("full", TimeSpan.FromSeconds(30)));
    }

    static long Resident(HostProcess host) =>
        ProcStat.Read(host.Id)?.ResidentBytes ?? throw new Xunit.Sdk.XunitException("the host's memory cannot be read");
}
