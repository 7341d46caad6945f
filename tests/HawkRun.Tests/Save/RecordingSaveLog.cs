/*
 * Collects info and error messages in two separate lists, in call order, for later inspection.
 */
using HawkRun.Save;

namespace HawkRun.Tests.Save;

internal sealed class RecordingSaveLog : ISaveLog
{
    public List<string> Infos { get; } = new();
    public List<string> Errors { get; } = new();

    public void Info(string message) => Infos.Add(message);
    public void Error(string message) => Errors.Add(message);
}
