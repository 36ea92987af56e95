namespace Breachline.Engine.Loading;

/// <summary>A component that checks the values a scene file gave it (negative sizes, unknown names…) at load time.</summary>
public interface IValidated
{
    void Validate(FieldErrors errors);
}
