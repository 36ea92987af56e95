using Breachline.Engine.Loading;

namespace Halvecor;

/// <summary>A parameterless event whose listeners the level designer binds in the scene file.</summary>
public class CustomEvent : SceneEvent
{
}
