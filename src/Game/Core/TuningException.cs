/// <summary>
/// A tuning resource needed at start-up is missing or unusable. The message is one line that names the
/// resource and the fault, meant to be logged as it is.
/// </summary>
public sealed class TuningException : Exception
{
    public string ResourceName { get; }

    public TuningException(string resourceName, string message) : base(message) => ResourceName = resourceName;

    public static TuningException Missing(string resourceName) =>
        new(resourceName, $"Tuning resource {resourceName} is missing");

    public static TuningException Malformed(string resourceName, string fault) =>
        new(resourceName, $"Tuning resource {resourceName} is malformed: {fault}");
}
