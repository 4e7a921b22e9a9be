using Tessaroo.Desktop.Loop;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

[Collection(HeadlessGame.Name)]
public class AppPauseTests
{
    [Theory]
    [InlineData("unfocus", true)]
    [InlineData("unfocus,focus", false)]
    [InlineData("minimise", true)]
    [InlineData("minimise,restore", false)]
    [InlineData("unfocus,minimise,focus", true)]
    [InlineData("unfocus,minimise,focus,restore", false)]
    [InlineData("minimise,unfocus,restore", true)]
    public void The_game_is_paused_while_its_window_is_out_of_focus_or_minimised(string events, bool paused)
    {
        var host = new HeadlessHost();
        var pause = new AppPause(host.Engine);
        foreach (var e in events.Split(','))
        {
            switch (e)
            {
                case "unfocus": pause.Focused(false); break;
                case "focus": pause.Focused(true); break;
                case "minimise": pause.Minimised(true); break;
                default: pause.Minimised(false); break;
            }
        }
        Assert.Equal(paused, host.Engine.ApplicationPaused);
    }
}
