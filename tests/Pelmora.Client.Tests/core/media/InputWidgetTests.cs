using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class InputWidgetTests : SteppedEngineTest
{
    private (InputField input, SelectUnslectObject floating, RectTransform label, Text labelText, Image fill) FloatingLabel()
    {
        var field = UI.Create("field");
        field.RectTransform().SizeDelta = new Vector2(400, 80);
        var label = UI.Create("label", field.Transform);
        var labelText = label.AddComponent<Text>(t => t.Color = Color.Grey);
        var fill = UI.Create("line", field.Transform).AddComponent<Image>(i => i.Type = ImageType.Filled);
        var input = field.AddComponent<InputField>();
        var floating = field.AddComponent<SelectUnslectObject>(s =>
        {
            s.MoveTranform = label.RectTransform();
            s.FinalColor = Color.Blue;
            s.AllImage = [fill];
        });
        return (input, floating, label.RectTransform(), labelText, fill);
    }

    [Fact]
    public void The_label_rises_on_focus_and_falls_back_when_the_input_is_left_empty()
    {
        var (input, floating, label, text, fill) = FloatingLabel();
        var start = label.Position;
        Assert.Equal(start.Y + 80, floating.Finalposition.Y);

        input.ActivateInputField();
        Run(0.5);
        Assert.False(floating.AtStart);
        Assert.Equal(start.Y + 80, label.Position.Y, 2);
        Assert.Equal(Color.Blue, text.Color);
        Assert.Equal(1f, fill.FillAmount);

        input.DeactivateInputField();
        Run(0.5);
        Assert.True(floating.AtStart);
        Assert.Equal(start.Y, label.Position.Y, 2);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void A_label_over_text_stays_up_and_the_next_focus_does_not_rise_again()
    {
        var (input, floating, label, _, fill) = FloatingLabel();
        var raised = label.Position.Y + 80;
        input.ActivateInputField();
        Run(0.5);
        input.Value = "name";
        input.DeactivateInputField();
        Run(0.5);
        Assert.False(floating.AtStart);
        Assert.Equal(raised, label.Position.Y, 2);
        Assert.Equal(0f, fill.FillAmount); // the line runs down all the same

        input.ActivateInputField();
        Run(0.5);
        Assert.Equal(0f, fill.FillAmount); // no second rise
    }

    [Fact]
    public void The_toggle_label_follows_the_toggle()
    {
        var go = UI.Create("toggle");
        var text = UI.Create("label", go.Transform).AddComponent<Text>();
        var toggle = go.AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(false));
        var extra = go.AddComponent<ToggleExtra>(e => e._text = text);
        Run(0.02);
        Assert.Equal(extra._disabledColor, text.Color);
        toggle.IsOn = true;
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void The_restorable_input_keeps_the_last_real_text_and_never_logs_a_password()
    {
        var go = UI.Create("input");
        var input = go.AddComponent<InputField>();
        var restore = go.AddComponent<InputFieldDataRestore>();
        Run(0.02);
        restore.SaveDataOnValueChange("alice");
        restore.SaveDataOnValueChange("   ");
        input.Value = "";
        restore.RestoreData();
        Assert.Equal("alice", input.Value);

        input.ContentType = ContentType.Password;
        var before = LogCreator.Instance.AllLogs.Count;
        restore.SaveDataOnValueChange("s3cret");
        restore.OnSelect("s3cret");
        Assert.DoesNotContain(LogCreator.Instance.AllLogs.Skip(before), l => l.LM!.Contains("s3cret"));
        Assert.Equal("s3cret", restore._initialString);
    }

    [Fact]
    public void A_second_input_is_restored_too_and_a_secret_one_keeps_the_text_out_of_the_log()
    {
        var go = UI.Create("input");
        var plain = go.AddComponent<InputField>();
        var code = UI.Create("code").AddComponent<InputField>(i => i.ContentType = ContentType.Pin);
        var restore = go.AddComponent<InputFieldDataRestore>(r => r._inputFieldTMP = code);
        Run(0.02);
        var before = LogCreator.Instance.AllLogs.Count;
        restore.SaveDataOnValueChange("482913");
        restore.RestoreData();
        Assert.Equal(("482913", "482913"), (plain.Value, code.Value));
        Assert.DoesNotContain(LogCreator.Instance.AllLogs.Skip(before), l => l.LM!.Contains("482913"));
    }

    [Fact]
    public void The_camera_fits_the_visible_width_across_the_screen()
    {
        ScreenDevice.Of(engine).ReportSize(1080, 2160);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<CameraScaleMatch>();
        Run(0.02);
        Assert.Equal(5f, camera.OrthographicSize, 4);
    }
}
