using Tessaroo.Desktop.Services;

namespace Tessaroo.Desktop.Tests;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("/given/dir", "/xdg", "/given/dir")]
    [InlineData("/given/dir/", "/xdg", "/given/dir")]
    [InlineData("/given/./dir//", null, "/given/dir")]
    [InlineData(null, "/xdg/data", "/xdg/data/tessaroo")]
    [InlineData(null, "", "/home/ada/.local/share/tessaroo")]
    [InlineData(null, null, "/home/ada/.local/share/tessaroo")]
    // The XDG rule: a relative XDG_DATA_HOME is ignored.
    [InlineData(null, "relative/data", "/home/ada/.local/share/tessaroo")]
    public void The_data_folder_is_the_one_given_else_the_xdg_one_else_the_default(string? given, string? xdg, string expected)
    {
        var dir = DataDirectory.Resolve(given, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ada");

        Assert.Equal(expected, dir);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(null, "")]
    [InlineData("relative/data", "ada")]
    [InlineData("", "./ada")]
    [InlineData(null, "~")]
    public void Without_an_absolute_xdg_or_home_folder_there_is_no_data_folder_rather_than_a_relative_one(string? xdg, string? home)
    {
        Assert.Null(DataDirectory.Resolve(null, name => name == "XDG_DATA_HOME" ? xdg : null, home));
    }

    [Fact]
    public void A_relative_folder_on_the_command_line_is_taken_from_the_working_directory()
    {
        var dir = DataDirectory.Resolve("saves", _ => null, "/home/ada");

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), dir);
    }
}
