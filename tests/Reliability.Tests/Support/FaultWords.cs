using Content.Serve;

namespace Reliability.Tests.Support;

/// <summary>Server faults in the words of "content serve": "fail PATTERN=STATUS", "delay PATTERN=MS", "cut",
/// "stall", "corrupt PATTERN", "foreign-signature PATTERN".</summary>
public static class FaultWords
{
    public static FaultRule Parse(string text)
    {
        var (kind, rest) = (text[..text.IndexOf(' ')], text[(text.IndexOf(' ') + 1)..]);
        return FaultRule.Parse(Enum.Parse<FaultRule.Kind>(kind switch { "fail" => "Status", _ => kind.Replace("-", "") }, ignoreCase: true), rest);
    }
}
