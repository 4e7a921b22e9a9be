using Tessaroo.Desktop.Window;

namespace Tessaroo.Desktop.Tests;

public sealed class SoftwareGlTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData("false", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Software_drawing_is_expected_where_it_is_asked_for_or_no_gpu_can_be_had(string? alwaysSoftware, string? gallium, bool renderNode, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = gallium };

        Assert.Equal(expected, SoftwareGl.Expected(name => environment.GetValueOrDefault(name), () => renderNode));
    }
}
