/*
 * Turns log calls into text entries and hands them to an ILogService without awaiting the result.
 * WriteMessage applies the sampler and splits aggregate exceptions; Send then drops lines about
 * the service itself, builds the entry, runs the modifiers over it and logs it. The modifier list
 * is shared state whose last element has to stay the inner modifier, which holds PlayerId. Device
 * facts are gathered once, in the constructor, and go along with each batch.
 */
using System.Diagnostics;
using System.Globalization;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Platform;
using Welkor.Core.WLogger;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// An appender of the kit's logging framework that sends each line to the log service as a one-entry
/// batch, enriched by entry modifiers and the device facts. Credentials in its texts are masked first.
/// </summary>
public class LogServiceAppender : AppenderBase
{
    public const int StackTraceMaxLength = 5000;

    public const string LogNameKey = "logName";
    public const string LogLevelKey = "logLevel";
    public const string MessageKey = "message";
    public const string OccurredAtTimeKey = "occurredAtTime";
    public const string ExceptionTypeKey = "exceptionType";
    public const string ExceptionMessageKey = "exceptionMessage";
    public const string StackTraceKey = "stackTrace";
    public const string OccurredAtTimeFormat = "yyyy-MM-dd HH:mm:sszzz";

    public static readonly string LogServiceAppenderNameSpace = typeof(LogServiceAppender).Namespace!;

    /// <summary>
    /// Sent as the stack trace of an exception that has none, such as one that was created but not
    /// thrown.
    /// </summary>
    private const string NoStackTraceText = "null";
    private const string ExceptionTypeSeparator = "-";
    /// <summary>
    /// A message containing one of these texts, matched by exact case, is dropped in Send.
    /// </summary>
    private static readonly string[] SelfLogTexts = { "log/v1", "Dropping log messages" };

    private static readonly Dictionary<LogLevel, string> logLevelToString = new()
    {
        [LogLevel.Trace] = "trace",
        [LogLevel.Debug] = "debug",
        [LogLevel.Info] = "info",
        [LogLevel.Warn] = "warn",
        [LogLevel.Error] = "error",
    };

    private readonly LogSampler? logSampler;
    /// <summary>
    /// Stays null when the constructor's check fails, and WriteMessage then does nothing.
    /// </summary>
    private readonly ILogService? logService;
    private readonly List<IEntryModifier> modifiers = new();
    private readonly CustomLogModifier innerModifier = new();

    public LogServiceAppender(LogSampler? logSampler, ILogService logService, IEnumerable<IEntryModifier>? entryModifiers)
    {
        if (!Preconditions.NotNull(logService, "logService")) return;
        this.logSampler = logSampler;
        this.logService = logService;
        // Null modifiers are filtered out here because Send calls Modify on the list's elements
        // without a check.
        if (entryModifiers != null) modifiers.AddRange(entryModifiers.Where(m => m != null));
        // Added last, because AddEntryModifier inserts just before the final element.
        modifiers.Add(innerModifier);
        DeviceInfoBatchModifiers = CollectDeviceFacts();
    }

    /// <summary>The application id is not used: the service knows its own.</summary>
    public LogServiceAppender(LogSampler? logSampler, ILogService logService, IEnumerable<IEntryModifier>? entryModifiers,
        string? applicationId) : this(logSampler, logService, entryModifiers)
    {
    }

    public interface IEntryModifier
    {
        /// <summary>
        /// Edits the entry in place; keys already set can be replaced or removed.
        /// </summary>
        void Modify(Dictionary<string, string> entry);
    }

    /// <summary>
    /// A snapshot from construction time, so a locale changed later is not picked up. The same
    /// dictionary instance is passed with each batch, so edits to it reach later ones.
    /// </summary>
    public Dictionary<string, string> DeviceInfoBatchModifiers { get; } = new();

    public Pid? PlayerId
    {
        get => innerModifier.PlayerId;
        set => innerModifier.PlayerId = value;
    }

    public override bool UsesStackTrace => true;

    /// <summary>
    /// Only errors ask for a captured trace; Send adds the trace key for other levels too if one is
    /// handed in.
    /// </summary>
    public override bool UsesStackTraceForLevel(LogLevel level) => level == LogLevel.Error;

    /// <summary>Given modifiers run in order, before the inner one.</summary>
    public void AddEntryModifier(IEntryModifier modifier)
    {
        if (!Preconditions.NotNull(modifier, "modifier")) return;
        // With the list at [a, inner], Count is 2, so the new modifier goes in at index 1 and
        // gives [a, new, inner].
        modifiers.Insert(modifiers.Count - 1, modifier);
    }

    public override void WriteMessage(LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace,
        DateTime timeOccurred)
    {
        if (logService == null) return;
        if (logSampler != null && !logSampler.IsSampled(Config.PlayerId)) return;
        if (exception is AggregateException aggregate)
        {
            // Flatten unnests inner aggregates: one holding A and an aggregate of B and C gives
            // three entries, alike in name, message and time.
            foreach (Exception inner in aggregate.Flatten().InnerExceptions) Send(level, name, message, inner, null, timeOccurred);
        }
        else
        {
            // The caller's trace is used only when there is no exception, since an exception
            // brings its own.
            Send(level, name, message, exception, exception == null ? stackTrace : null, timeOccurred);
        }
    }

    private void Send(LogLevel level, string? name, string? message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
    {
        // Checked for each entry, so disposal midway through an aggregate stops the remaining
        // ones.
        if (logService!.IsDisposed) return;
        message ??= string.Empty;
        foreach (string text in SelfLogTexts)
        {
            if (message.Contains(text, StringComparison.Ordinal)) return;
        }
        // The service's own lines would feed back into it without end.
        if (name != null && name.Contains(LogServiceAppenderNameSpace, StringComparison.Ordinal)) return;

        // A level missing from the map falls back to its enum name in lower case.
        string levelText = logLevelToString.TryGetValue(level, out string? known) ? known : level.ToString().ToLowerInvariant();
        var entry = new Dictionary<string, string>
        {
            [LogNameKey] = name ?? string.Empty,
            [LogLevelKey] = levelText,
            [MessageKey] = LogSecretMask.Mask(message),
            [OccurredAtTimeKey] = timeOccurred.ToString(OccurredAtTimeFormat, CultureInfo.InvariantCulture),
        };
        if (exception != null)
        {
            Exception innermost = exception;
            var types = new List<string> { TypeName(exception) };
            // Walks to the root cause, collecting type names from the outside in. An
            // InvalidOperationException around an IOException gives
            // "System.InvalidOperationException-System.IO.IOException", while message and trace
            // come from the IOException alone.
            while (innermost.InnerException != null)
            {
                innermost = innermost.InnerException;
                types.Add(TypeName(innermost));
            }
            entry[ExceptionTypeKey] = string.Join(ExceptionTypeSeparator, types);
            entry[ExceptionMessageKey] = LogSecretMask.Mask(innermost.Message);
            entry[StackTraceKey] = innermost.StackTrace == null ? NoStackTraceText : LogSecretMask.Mask(Cut(innermost.StackTrace));
        }
        else if (stackTrace != null)
        {
            entry[StackTraceKey] = LogSecretMask.Mask(Cut(stackTrace.ToString()));
        }
        // Modifiers see the finished entry, and the inner one runs last, so a key it sets wins.
        // Changing the level key here does not alter the level given to LogEntry below, which is
        // taken from levelText.
        foreach (IEntryModifier modifier in modifiers) modifier.Modify(entry);
        logService.Log(new List<LogEntry>(1) { new(levelText, entry) }, DeviceInfoBatchModifiers).IgnoreErrors();
    }

    private static string TypeName(Exception exception) => exception.GetType().FullName ?? exception.GetType().Name;

    /// <summary>
    /// Keeps the start of the text: a trace of 7200 characters is reduced to its first 5000.
    /// </summary>
    private static string Cut(string text) => text.Length > StackTraceMaxLength ? text.Substring(0, StackTraceMaxLength) : text;

    /// <summary>
    /// The engine version is read only when Host is set at this moment; otherwise it is sent as an
    /// empty string.
    /// </summary>
    private static Dictionary<string, string> CollectDeviceFacts() => new()
    {
        ["DeviceOS"] = DeviceInfo.OperatingSystem,
        ["DeviceId"] = DeviceInfo.DeviceUniqueIdentifier,
        ["DeviceCarrier"] = DeviceInfo.CarrierName,
        ["DeviceLocale"] = DeviceInfo.LocaleCode,
        ["DeviceFormFactor"] = DeviceInfo.FormFactor.ToString(),
        ["DeviceManufacturer"] = DeviceInfo.Manufacturer,
        ["DeviceModel"] = DeviceInfo.DeviceModel,
        ["DeviceClientId"] = DeviceInfo.ClientId.ToString(),
        ["DevicePlatform"] = DeviceInfo.Platform.ToString(),
        ["EngineVersion"] = Host.IsSet ? AppFacts.Current.EngineVersion : string.Empty,
    };
}
