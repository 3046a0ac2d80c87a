/*
 * Checks the small platform services: MD5 digests, opening web addresses, PNG pictures and facts
 * about the machine. Refused input must give false or null, and for addresses and pictures exactly
 * one logged error, so those tests clear the log first.
 */
using System.Diagnostics;
using System.Text;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Platform;

public class PlatformServicesTests
{
    [Fact]
    public void Md5_of_bytes_and_of_a_file_in_upper_case_hex()
    {
        using var data = new TempDataFolder();
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Md5.HexOf(Encoding.ASCII.GetBytes("abc")));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5.HexOf(ReadOnlySpan<byte>.Empty, upperCase: false));
        File.WriteAllText(data.File("f"), "abc");
        // OfFile returns the raw digest and Hex turns it into text, so the result must match HexOf
        // on the same three bytes.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Md5.Hex(Md5.OfFile(data.File("f"))));
        Assert.Null(Md5.OfFile(data.File("missing")));
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_open_and_without_a_shell(string url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        Application.ProcessStarter = p => { started.Add(p); return true; };
        try
        {
            Log.Clear();
            Assert.Equal(opens, Application.OpenUrl(url));
            if (!opens) { Assert.Empty(started); Assert.Equal(1, Log.ErrorCount); return; }
            var p = Assert.Single(started);
            Assert.False(p.UseShellExecute);
            Assert.Equal(new Uri(url).AbsoluteUri, p.ArgumentList[^1]);
        }
        finally { Application.ProcessStarter = null; }
    }

    [Fact]
    public void A_picture_survives_png_and_garbage_is_refused()
    {
        var pic = new Picture(3, 2);
        pic.SetPixel(0, 0, Color.Red);
        pic.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var back = Picture.Decode(pic.EncodePng());
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back!.Width, back.Height));
        // Exact equality works because PNG is lossless; the half-transparent pixel shows that
        // alpha is kept too.
        Assert.Equal(pic.Pixels, back.Pixels);

        Log.Clear();
        Assert.Null(Picture.Decode(new byte[] { 1, 2, 3, 4, 5 }));
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void The_machine_is_read_from_the_real_system()
    {
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.Model));
        Assert.True(DeviceInfo.SystemMemorySize > 0);
        // Only this value has a second source to compare with; the others differ by machine and
        // are just checked for being present.
        Assert.Equal(Environment.ProcessorCount, DeviceInfo.ProcessorCount);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.GraphicsDeviceName));
        Assert.Matches(@"^\d+\.\d+", Application.Version);
    }
}
