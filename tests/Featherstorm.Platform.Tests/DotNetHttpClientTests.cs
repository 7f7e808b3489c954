/*
 * Drives DotNetHttpClient over real sockets, through a TestWorld's Engine.Http, against servers
 * that send bytes written out in each test or never answer. A test starts a request, lets
 * StepUntilDone run frames until it is done, and then reads Body and Error, of which one is null
 * in each outcome checked here. Get wraps that sequence for a single request; tests that need a
 * post, two requests at once or a routine build the client and world themselves.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;

namespace Featherstorm.Platform.Tests;

public class DotNetHttpClientTests
{
    /// <summary>Steps frames until the request is done; the bound only keeps a broken client from hanging the run.</summary>
    private static void StepUntilDone(TestWorld world, HttpRequest request)
    {
        // Bounded by elapsed time, not by a number of frames, because the answer arrives in real
        // time while frames can run far faster. The short sleep leaves the network time between
        // frames.
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"{request.Url} did not finish");
    }

    private static HttpRequest Get(string url, TimeSpan? timeout = null, int maxBodyBytes = DotNetHttpClient.DefaultMaxBodyBytes)
    {
        // Disposal runs in reverse order, the world before the client it was given. Callers get
        // only the finished request, whose Body and Error they read after both are gone.
        using var client = new DotNetHttpClient(timeout, maxBodyBytes);
        using var world = new TestWorld(http: client);
        var request = world.Engine.Http.Get(url);
        StepUntilDone(world, request);
        return request;
    }

    /// <summary>
    /// An empty success gives "" and not null, so a null body marks a failure. The reason is passed
    /// on as the server worded it ("Slow Down"), and the standard phrase stands in only when none
    /// was sent.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 11\r\nConnection: close\r\n\r\n[1250,980]\n", "[1250,980]\n", null)]
    [InlineData("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n", "", null)]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 4\r\nConnection: close\r\n\r\ngone", null, "404 Not Found")]
    [InlineData("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", null, "503 Service Unavailable")]
    [InlineData("HTTP/1.1 429 Slow Down\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", null, "429 Slow Down")]
    [InlineData("HTTP/1.1 404 \r\nContent-Length: 0\r\nConnection: close\r\n\r\n", null, "404 Not Found")] // no reason sent
    public void An_answer_gives_the_body_on_success_and_status_and_reason_from_400_on(string response, string? body, string? error)
    {
        using var server = new RawHttpServer(response);

        var request = Get(server.Url);

        Assert.Equal((body, error), (request.Body, request.Error));
    }

    [Fact]
    public void A_refused_connection_gives_the_transports_message()
    {
        using var port = new RefusingPort();
        var request = Get(port.Url);

        Assert.Null(request.Body);
        // Only this word is looked for, as the rest of the message is the platform's own wording.
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass and 1001 fail.
    /// </summary>
    [Theory]
    [InlineData(1000, true, true)]
    [InlineData(1000, false, true)]
    [InlineData(1001, true, false)]
    [InlineData(1001, false, false)]
    [InlineData(10_000_000, false, false)]
    public void A_body_longer_than_the_cap_fails_the_request_whether_or_not_its_length_is_announced(int bodyBytes, bool announced, bool fits)
    {
        // Without Content-Length the body ends where the connection closes, so the client can find
        // out that it is too long only by counting what it reads.
        var head = "HTTP/1.1 200 OK\r\nConnection: close\r\n" + (announced ? $"Content-Length: {bodyBytes}\r\n" : "") + "\r\n";
        using var server = new RawHttpServer(head + new string('x', bodyBytes));

        var request = Get(server.Url, maxBodyBytes: 1000);

        // The cap of 1000 bytes is about 0.98 KiB, which the message gives as 1 KiB.
        Assert.Equal(fits ? (new string('x', bodyBytes), null) : (null, "The answer is larger than 1 KiB"), (request.Body, request.Error));
    }

    [Fact]
    public void The_default_cap_holds_a_list_of_tens_of_kilobytes_and_no_more()
    {
        // Each line is 33 bytes, so one list is 49,500 bytes and two are 99,000, on either side of
        // the cap of 64 KiB (65,536 bytes).
        var list = string.Concat(Enumerable.Repeat("Pilot-with-a-long-name|123456789\n", 1500)); // 49.5 KB
        using (var fits = new RawHttpServer("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + list))
            Assert.Equal(list, Get(fits.Url).Body);
        using var huge = new RawHttpServer("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + list + list);
        Assert.Equal("The answer is larger than 64 KiB", Get(huge.Url).Error);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected text has a decimal point, and a culture with a decimal comma could give
        // "0,25". The finally block puts the old culture back even if an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            using var server = new RawHttpServer(response: null);

            var request = Get(server.Url, TimeSpan.FromMilliseconds(250));

            Assert.Equal((null, "Request timed out after 0.25 s"), (request.Body, request.Error));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_post_given_its_own_timeout_waits_past_the_clients()
    {
        // Holds back the slow server's answer until the test completes it, so the order of events
        // does not depend on timing.
        var answer = new TaskCompletionSource();
        using var slow = new RawHttpServer("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok", answer.Task);
        using var silent = new RawHttpServer(response: null);
        using var client = new DotNetHttpClient(TimeSpan.FromMilliseconds(250));
        using var world = new TestWorld(http: client);

        var post = world.Engine.Http.Post(slow.Url, [1, 2, 3], TimeSpan.FromMinutes(2));
        var get = world.Engine.Http.Get(silent.Url); // started later, on the client's own timeout
        // The get started after the post, so once it has timed out the post has also outlasted the
        // client's 250 ms.
        StepUntilDone(world, get);
        Assert.StartsWith("Request timed out", get.Error);
        answer.SetResult(); // the client's timeout is over for both: only the post's own keeps it going
        StepUntilDone(world, post);

        Assert.Equal(("ok", null), (post.Body, post.Error));
        Assert.Equal(TimeSpan.FromMinutes(2), post.Timeout);
    }

    [Fact]
    public void A_post_times_out_by_its_own_timeout()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            using var server = new RawHttpServer(response: null);
            // With an hour on the client, only the post's own 250 ms can end the request before
            // StepUntilDone gives up.
            using var client = new DotNetHttpClient(TimeSpan.FromHours(1));
            using var world = new TestWorld(http: client);

            var post = world.Engine.Http.Post(server.Url, [1], TimeSpan.FromMilliseconds(250));
            StepUntilDone(world, post);

            Assert.Equal((null, "Request timed out after 0.25 s"), (post.Body, post.Error));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A scheme that is not HTTP, a relative address and an unclosed IPv6 bracket: each must end as
    /// a finished request with some error, not as an exception out of Get.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/scores")]
    [InlineData("scores")]
    [InlineData("http://[::1")]
    public void A_request_that_cannot_be_sent_still_finishes_with_an_error(string url)
    {
        var request = Get(url);

        Assert.Null(request.Body);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_routine_waiting_for_a_real_request_resumes_on_the_game_loop()
    {
        using var server = new RawHttpServer("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        using var client = new DotNetHttpClient();
        using var world = new TestWorld(http: client);
        var probe = world.Entity("E").AddComponent<Probe>();
        // No managed thread has the id -1, so the test also fails if the routine never resumes.
        var resumedOn = -1;
        HttpRequest? request = null;

        probe.StartRoutine(Fetch());
        // Relies on StartRoutine having run Fetch up to its first yield, which is where request is
        // set.
        StepUntilDone(world, request!);
        // Stepping stops as soon as the request is done, which may be before the routine had its
        // turn; one more frame lets it resume.
        world.Frames(1);

        // The test has no await, so this is still the thread that stepped the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Equal("ok", request!.Body);

        IEnumerator Fetch()
        {
            request = probe.Engine.Http.Get(server.Url);
            yield return request;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }
}
