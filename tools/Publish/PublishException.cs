namespace Dogfight.Publish;

/// <summary>Sources the publisher refuses; every problem found is listed, one line each.</summary>
public sealed class PublishException(IReadOnlyList<string> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
