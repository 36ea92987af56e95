/*
 * Puts one bad field at a time into a character scene and checks that loading fails with an error
 * naming the scene file and the field. Each case fills one of four slots in the text built by
 * Character: motor, input, control or an extra object.
 */
using Breachline.Engine.Hosting;
using Breachline.Kit.Tests.Control;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Characters;

public sealed class FieldValidationTests : ControlTest
{
    /// <summary>
    /// These paths depend on the order in which Character lists its objects and components; if that
    /// order changes, the indexes here must change with it.
    /// </summary>
    const string Motor = "objects[1].components[3].fields.";
    const string Input = "objects[1].components[4].fields.";
    const string Control = "objects[1].components[5].fields.";
    const string Extra = "objects[3].components[0].fields.";

    /// <summary>
    /// Each text starts with a comma because it is added after existing fields or objects. The
    /// coordinate 1e40 is beyond the largest float, about 3.4e38, so it can't be held as a finite
    /// number.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // motor fields, input fields, control fields, extra object, expected error path
        { ", \"StartWeapon\": 4", "", "", "", Motor + "StartWeapon" },
        { ", \"StartWeapon\": -1", "", "", "", Motor + "StartWeapon" },
        { ", \"DrawTime\": -1", "", "", "", Motor + "DrawTime" },
        { ", \"SprintMultiplier\": 0.5", "", "", "", Motor + "SprintMultiplier" },
        { ", \"CrouchSpeedFactor\": 2", "", "", "", Motor + "CrouchSpeedFactor" },
        { "", ", \"HorizontalRotateSpeed\": -3", "", "", Input + "HorizontalRotateSpeed" },
        { "", ", \"VerticalRotateSpeed\": -1", "", "", Input + "VerticalRotateSpeed" },
        { "", "", ", \"PreviewPoints\": 1", "", Control + "PreviewPoints" },
        { "", "", ", \"ThrowLift\": 95", "", Control + "ThrowLift" },
        { "", "", "", """, {"id": "posted", "components": [{"type": "Posts", "fields": {"Range": 0}}]}""", Extra + "Range" },
        { "", "", "", """, {"id": "posted", "components": [{"type": "Posts", "fields": {"Points": [[0, 0, 1], [1e40, 0, 0]]}}]}""", Extra + "Points[1]" },
        { "", "", "", """, {"id": "socketed", "components": [{"type": "SocketItem"}]}""", Extra + "Socket" },
        { "", "", "", """, {"id": "script", "components": [{"type": "ScriptedShots", "fields": {"Interval": 0}}]}""", Extra + "Interval" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_field_is_a_load_error_naming_the_file_and_the_field(string motor, string input, string control, string extra, string path)
    {
        var errors = TestHosts.Track(new HeadlessHost()).LoadText("kit", Character(motor, input, control, extra));

        Assert.NotNull(errors);
        // Looks for the path anywhere in the text, so further errors in the same load don't fail
        // the case.
        Assert.Contains("kit.scene.json: " + path, errors!.ToString());
    }
}
