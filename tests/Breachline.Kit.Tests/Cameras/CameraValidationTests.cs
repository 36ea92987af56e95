/*
 * Loads a one-object scene with a single bad component field and checks that the load reports
 * exactly that field. Each case pairs the component's JSON with the path the error must start
 * with, and the host is stepped after the failed load to show that it still runs.
 */
using Breachline.Engine.Hosting;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Cameras;

public sealed class CameraValidationTests : KitTest
{
    /// <summary>
    /// For values that must be in order, the error names the entry that breaks the order: key times
    /// 0, 2, 1 are reported at Keys[2]. For a crossed pair of limits it names the lower one, as
    /// with MinPitch 50 over MaxPitch 10.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "OrbitCamera", "fields": {"Distance": -1}}""", "objects[0].components[0].fields.Distance")]
    [InlineData("""{"type": "OrbitCamera", "fields": {"MinPitch": 50, "MaxPitch": 10}}""", "objects[0].components[0].fields.MinPitch")]
    [InlineData("""{"type": "OrbitCamera", "fields": {"FieldOfView": 0}}""", "objects[0].components[0].fields.FieldOfView")]
    [InlineData("""{"type": "OrbitCamera", "fields": {"ZoomFieldOfView": -20}}""", "objects[0].components[0].fields.ZoomFieldOfView")]
    [InlineData("""{"type": "OrbitCamera", "fields": {"MinYaw": 100, "MaxYaw": 20}}""", "objects[0].components[0].fields.MinYaw")]
    [InlineData("""{"type": "CameraView", "fields": {"FieldOfView": 0}}""", "objects[0].components[0].fields.FieldOfView")]
    [InlineData("""{"type": "CameraView", "fields": {"Path": [{"Time": 1}, {"Time": 0.5}]}}""", "objects[0].components[0].fields.Path[1].Time")]
    [InlineData("""{"type": "CameraRig", "fields": {"ReturnBlendTime": -1}}""", "objects[0].components[0].fields.ReturnBlendTime")]
    [InlineData("""{"type": "Joystick", "fields": {"DeadZone": 1}}""", "objects[0].components[0].fields.DeadZone")]
    [InlineData("""{"type": "Joystick", "fields": {"DeadZone": -0.1}}""", "objects[0].components[0].fields.DeadZone")]
    [InlineData("""{"type": "Joystick", "fields": {"Radius": 0}}""", "objects[0].components[0].fields.Radius")]
    [InlineData("""{"type": "CutSceneTrack", "fields": {"Moves": [{"Target": {"ref": "a"}, "Keys": [{"Time": 0}, {"Time": 2}, {"Time": 1}]}]}}""", "objects[0].components[0].fields.Moves[0].Keys[2].Time")]
    [InlineData("""{"type": "CutSceneTrack", "fields": {"Moves": [{"Keys": [{"Time": 0}]}]}}""", "objects[0].components[0].fields.Moves[0].Target")]
    [InlineData("""{"type": "CutSceneTrack", "fields": {"Activations": [{"Time": 1, "Target": {"ref": "a"}}, {"Time": 0, "Target": {"ref": "a"}}]}}""", "objects[0].components[0].fields.Activations[1].Time")]
    [InlineData("""{"type": "CutSceneTrack", "fields": {"Events": [{"Time": -1}]}}""", "objects[0].components[0].fields.Events[0].Time")]
    [InlineData("""{"type": "CutSceneTrack", "fields": {"Length": -2}}""", "objects[0].components[0].fields.Length")]
    public void Bad_values_are_load_errors_naming_the_file_and_field(string component, string path)
    {
        var host = TestHosts.Track(new HeadlessHost());
        // The double dollar sign keeps single braces as JSON text. The object is called "a", so
        // cases that refer to "a" have a real target and don't raise a second error.
        var json = $$"""{"objects": [{"id": "a", "components": [{{component}}]}]}""";

        var errors = host.LoadText("level9", json);

        Assert.NotNull(errors);
        // One mistake must give one line, so a case may hold only one bad value.
        var line = Assert.Single(errors!.Lines);
        // The closing colon makes the whole path match, not just the start of a longer one.
        Assert.StartsWith($"level9.scene.json: {path}:", line);
        host.Step();
    }
}
