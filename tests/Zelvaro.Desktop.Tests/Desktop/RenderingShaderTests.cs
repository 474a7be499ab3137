using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Tests.Desktop;

/// <summary>The opaque shaders drop no fragment (so hidden ones are rejected before shading) and light as the cut-out ones do.</summary>
public class RenderingShaderTests
{
    [Theory]
    [InlineData(LitShader.Fragment330, "330")]
    [InlineData(LitShader.Fragment100, "100")]
    public void The_opaque_form_is_the_cut_out_form_without_its_discard(string cutOut, string version)
    {
        var opaque = version == "330" ? LitShader.FragmentOpaque330 : LitShader.FragmentOpaque100;

        Assert.Contains("discard", cutOut);
        Assert.DoesNotContain("discard", opaque);
        var cutLines = cutOut.Split('\n').Select(l => l.Trim()).Where(l => !l.Contains("discard"));
        var opaqueLines = opaque.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);
        Assert.Equal(cutLines.Where(l => l.Length > 0), opaqueLines);
    }
}
