using System.Buffers.Binary;
using System.Diagnostics;

namespace RallyMerge.Engine.Tests.Desktop;

/// <summary>
/// The interface drawn through the text shader (outlined text in its own glyph quads, rounded panels
/// as one quad each) against the same frame without it (<c>RALLY_MERGE_OUTLINE_COPIES=1</c>: outlines
/// as offset copies, panels as polygon fans): the same picture to the eye.
/// </summary>
public class OutlinedTextPictureTests
{
    [WindowFact]
    public void The_new_arena_popup_looks_as_it_does_with_outline_copies() =>
        // Frame 760 of the popups tour: the new arena's title, name and button, outlined 2 to 6 px wide.
        AssertSamePicture("popups", 760);

    [WindowFact]
    public void The_fight_with_its_health_bars_and_hud_looks_as_it_does_without_the_shader() =>
        // Thirty health bars (rounded frames and cut fills), the HUD's rounded buttons and panels.
        AssertSamePicture("HomeFight", 200);

    private static void AssertSamePicture(string scene, int frame)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rallymerge-outlines-{Environment.ProcessId}-{scene}");
        Directory.CreateDirectory(dir);
        try
        {
            var shaded = Shot(dir, "shaded", scene, frame, copies: false);
            var copies = Shot(dir, "copies", scene, frame, copies: true);
            Assert.Equal(copies.Length, shaded.Length);

            var off = 0;
            var changed = 0;
            double squares = 0;
            for (var i = 0; i < shaded.Length; i += 3)
            {
                var worst = 0;
                for (var c = 0; c < 3; c++)
                {
                    var d = shaded[i + c] - copies[i + c];
                    squares += d * d;
                    worst = Math.Max(worst, Math.Abs(d));
                }
                changed += worst > 0 ? 1 : 0;
                off += worst > 20 ? 1 : 0;
            }
            var pixels = shaded.Length / 3;
            var psnr = 10 * Math.Log10(255.0 * 255.0 / (squares / shaded.Length));
            // Some pixels differ, or the shader never drew.
            Assert.True(changed > 0, "the two pictures are identical: the shader drew nothing of its own");
            Assert.True(off < pixels / 100, $"{off} of {pixels} pixels are off by more than 8 %");
            Assert.True(psnr > 33, $"PSNR {psnr:0.0} dB");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Red, green and blue of every pixel of one screenshot, taken as a BMP (the library writes it uncompressed).
    private static byte[] Shot(string dir, string name, string scene, int frame, bool copies)
    {
        var file = Path.Combine(dir, name + ".bmp");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            info.FileName = host;
        info.ArgumentList.Add(DesktopProgramSmokeTests.ProgramPath()!);
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, name), "--scene", scene, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--width", "540", "--height", "960", "--screenshot", file })
            info.ArgumentList.Add(a);
        info.Environment["RALLY_MERGE_OUTLINE_COPIES"] = copies ? "1" : "0";
        using (var p = Process.Start(info)!)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(90_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the program did not exit within 90 s");
            }
            Assert.True(p.ExitCode == 0, stderr.Result);
        }
        var bmp = File.ReadAllBytes(file);
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
        var start = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(10));
        var width = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(18));
        var height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(22)));
        var bits = BinaryPrimitives.ReadInt16LittleEndian(bmp.AsSpan(28));
        Assert.Equal((540, 960, 32), (width, height, (int)bits));
        var masks = new uint[3];
        for (var c = 0; c < 3; c++)
            masks[c] = BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(54 + 4 * c));
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            var texel = BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(start + 4 * i));
            for (var c = 0; c < 3; c++)
                rgb[3 * i + c] = (byte)((texel & masks[c]) >> System.Numerics.BitOperations.TrailingZeroCount(masks[c]));
        }
        return rgb;
    }
}
