/*
 * Walks one image pick from permission to loaded texture, using a headless host and a temporary
 * PNG that is deleted even when an assertion fails. ChoosePath stands in for the user's choice,
 * and host.Step delivers it to the callback.
 */
using Pelmora.Platform.Images;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.NativeUI;

[Collection("Engine")]
public sealed class GalleryPickerTests
{
    [Fact]
    public void The_permission_answers_at_once_the_path_on_the_next_frame_and_the_picture_loads_shrunk()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var file = Path.Combine(Path.GetTempPath(), $"pelmora-pick-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(DecodedImage.Blank(1500, 750)));
        try
        {
            var picker = GalleryPicker.For(engine);
            var picked = new List<string?>();
            picker.ChoosePath(file);
            Assert.Equal(GalleryPermission.Granted, picker.PickImage("image/*", "", picked.Add));
            // The callback has not run yet, although the permission was already returned; only the
            // next step runs it.
            Assert.Empty(picked);
            host.Step(0.02);
            Assert.Equal([file], picked);

            picker.ChoosePath(file + ".gone");
            picker.PickImage("image/*", "", picked.Add);
            host.Step(0.02);
            Assert.Null(picked[1]);                      // a missing file counts as cancelled

            var texture = GalleryPicker.LoadImageAtPath(file, 1024)!;
            // The longer side is cut to the limit and the ratio kept: 750 * 1024 / 1500 = 512.
            Assert.Equal((1024, 512), (texture.Width, texture.Height));
            File.WriteAllText(file, "not a picture");
            Assert.Null(GalleryPicker.LoadImageAtPath(file, 1024));
        }
        finally { File.Delete(file); }
    }
}
