using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>The look settings: joystick sensitivity and the camera's look ranges with their computed limits.</summary>
[SceneRecord]
public sealed class Settings
{
    // Drags hand the sensitivity squared to the camera, the stick once: 0.02 with the kit's rotate
    // speeds turns about 100 degrees for a drag across the screen and the stick about 96 degrees a second.
    public float joystickSenstivity = 0.02f;
    public float cameraVerticalAngle = 70f;
    public float cameraHorizontalAngle = 120f;
    public float cHLeftLimit;
    public float cHRightLimit;
    public float cVUpLimit = -30f;
    public float cVDownLimit = 40f;

    /// <summary>
    /// Puts the horizontal range around <paramref name="cHorizontalAngle"/>; the vertical range
    /// stays around the fixed pitch the arrival turns the camera to.
    /// </summary>
    public void setCameraLimits(float cHorizontalAngle, float cVerticalAngle)
    {
        cHLeftLimit = cHorizontalAngle - 0.6f * cameraHorizontalAngle;
        cHRightLimit = cHorizontalAngle + 0.4f * cameraHorizontalAngle;
        cVUpLimit = 5.415f - 0.6f * cameraVerticalAngle;
        cVDownLimit = 5.415f + 0.4f * cameraVerticalAngle;
    }
}
