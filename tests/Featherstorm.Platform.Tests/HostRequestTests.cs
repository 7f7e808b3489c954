/*
 * Checks the window's list of requests to its host, which holds at most one per kind and gives
 * each up once.
 */
namespace Featherstorm.Platform.Tests;

public class HostRequestTests
{
    private sealed record PlayBack(string What);

    private sealed record OpenPage(string Address);

    [Fact]
    public void The_host_takes_each_kind_of_request_once_and_a_later_ask_of_a_kind_replaces_the_earlier()
    {
        var window = new HostWindow();
        window.Request(new PlayBack("first"));
        window.Request(new OpenPage("about"));
        window.Request(new PlayBack("second"));

        // Records compare by value, so fresh instances match. The replaced PlayBack now stands
        // after OpenPage: a repeated ask takes the later place.
        Assert.Equal(new object[] { new OpenPage("about"), new PlayBack("second") }, window.Requests);
        Assert.Equal(new PlayBack("second"), window.TakeRequest<PlayBack>());
        Assert.Null(window.TakeRequest<PlayBack>());
        Assert.Equal(new object[] { new OpenPage("about") }, window.Requests); // a kind the host does not take stays, alone
        Assert.Equal(new OpenPage("about"), window.TakeRequest<OpenPage>());
        Assert.Empty(window.Requests);
    }
}
