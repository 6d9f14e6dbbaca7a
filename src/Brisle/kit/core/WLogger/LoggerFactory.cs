/*
 * Keeps one table of loggers for the whole process, keyed by type name, so that repeated requests
 * share a Logger and its masks.
 */
using System.Collections.Concurrent;

namespace Welkor.Core.WLogger;

/// <summary>Hands out one logger per type name, created on first request.</summary>
public class LoggerFactory
{
    private static readonly Lazy<LoggerFactory> instance = new(() => new LoggerFactory());

    private readonly ConcurrentDictionary<string, Logger> loggers = new(Environment.ProcessorCount, 32);

    private LoggerFactory()
    {
    }

    public static LoggerFactory Instance => instance.Value;

    public Logger ForType(Type type)
    {
        string name = type.FullName ?? type.Name;
        // Threads racing on a new name may each build a Logger, but GetOrAdd stores one and
        // returns it to all of them.
        return loggers.GetOrAdd(name, static n => new Logger(n));
    }
}
