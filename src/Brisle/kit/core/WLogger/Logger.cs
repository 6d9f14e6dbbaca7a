/*
 * Turns log requests into lines for the appenders chosen by configuration. ConfigureAppenders
 * fetches a bit mask per level from Config and derives from it whether the level needs a stack
 * trace. DoLog checks the mask, formats the text and gives the line to a dispatcher shared by all
 * loggers; WriteMessageToAppenders later walks the mask and calls the appenders. The masks start
 * at zero, so DoLog drops its lines until ConfigureAppenders has run. The level operations are
 * empty and do not reach DoLog.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Welkor.Core.Util;

#pragma warning disable IDE0060 // The level operations keep their parameters but write nothing in this system.

namespace Welkor.Core.WLogger;

/// <summary>
/// A named logger. It keeps one appender mask per level, computed from the configuration; the level
/// operations write nothing in this system, so the kit produces no log output of its own.
/// </summary>
public class Logger
{
    /// <summary>Reserved for a mask not yet computed; a computed mask has at most 31 bits and never equals it.</summary>
    public const uint UndefinedAppenders = 0xFFFFFFFF;

    /// <summary>
    /// Static, so lines of different loggers go to the same dispatcher and ProcessLoggedMessages
    /// needs no instance.
    /// </summary>
    private static readonly WLoggerDispatcher wLoggerDispatcher = new();

    /// <summary>
    /// Each thread has its own copy, so formatting on one thread does not drop lines of another. An
    /// initialiser would run for one thread only; the default false suits them all.
    /// </summary>
    [ThreadStatic]
    private static bool reentrancyGuard;

    private readonly string name;
    /// <summary>
    /// Bit i selects the appender at index i: mask 5 (binary 101) means appenders 0 and 2. Zero
    /// means the level is off.
    /// </summary>
    private uint traceAppenders;
    private uint debugAppenders;
    private uint infoAppenders;
    private uint warnAppenders;
    private uint errorAppenders;
    /// <summary>
    /// Tells DoLog whether a trace is worth capturing for the level, since walking the stack is
    /// costly.
    /// </summary>
    private bool traceAppendersUseStackTrace;
    private bool debugAppendersUseStackTrace;
    private bool infoAppendersUseStackTrace;
    private bool warnAppendersUseStackTrace;
    private bool errorAppendersUseStackTrace;

    public Logger(string logName)
    {
        name = logName;
    }

    /// <summary>
    /// FullName is null for some types, such as generic type parameters, hence the fallback.
    /// LoggerFactory.ForType builds names by the same rule, so both ways lead to the same
    /// configuration lookup.
    /// </summary>
    public Logger(Type type) : this(type.FullName ?? type.Name)
    {
    }

    public string Name => name;

    public static void ProcessLoggedMessages() => wLoggerDispatcher.ProcessLoggedMessages();

    /// <summary>
    /// Returns without looking at the mask. A delegate passed as a value is created by the caller
    /// but not invoked.
    /// </summary>
    public void Trace(string message) { }
    public void Trace(string message, object? arg1) { }
    public void Trace(string message, object? arg1, object? arg2) { }
    public void Trace(string message, object? arg1, object? arg2, object? arg3) { }
    public void TraceParams(string message, params object?[] args) { }
    public void Trace(string message, Exception? exception) { }
    public void Trace(Exception? exception, string message) { }
    public void Trace(Exception? exception, string message, object? arg1) { }
    public void Trace(Exception? exception, string message, object? arg1, object? arg2) { }
    public void Trace(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public void TraceParams(Exception? exception, string message, params object?[] args) { }

    public void Debug(string message) { }
    public void Debug(string message, object? arg1) { }
    public void Debug(string message, object? arg1, object? arg2) { }
    public void Debug(string message, object? arg1, object? arg2, object? arg3) { }
    public void DebugParams(string message, params object?[] args) { }
    public void Debug(string message, Exception? exception) { }
    public void Debug(Exception? exception, string message) { }
    public void Debug(Exception? exception, string message, object? arg1) { }
    public void Debug(Exception? exception, string message, object? arg1, object? arg2) { }
    public void Debug(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public void DebugParams(Exception? exception, string message, params object?[] args) { }

    public void Info(string message) { }
    public void Info(string message, object? arg1) { }
    public void Info(string message, object? arg1, object? arg2) { }
    public void Info(string message, object? arg1, object? arg2, object? arg3) { }
    public void InfoParams(string message, params object?[] args) { }
    public void Info(string message, Exception? exception) { }
    public void Info(Exception? exception, string message) { }
    public void Info(Exception? exception, string message, object? arg1) { }
    public void Info(Exception? exception, string message, object? arg1, object? arg2) { }
    public void Info(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public void InfoParams(Exception? exception, string message, params object?[] args) { }

    public void Warn(string message) { }
    public void Warn(string message, object? arg1) { }
    public void Warn(string message, object? arg1, object? arg2) { }
    public void Warn(string message, object? arg1, object? arg2, object? arg3) { }
    public void WarnParams(string message, params object?[] args) { }
    public void Warn(string message, Exception? exception) { }
    public void Warn(Exception? exception, string message) { }
    public void Warn(Exception? exception, string message, object? arg1) { }
    public void Warn(Exception? exception, string message, object? arg1, object? arg2) { }
    public void Warn(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public void WarnParams(Exception? exception, string message, params object?[] args) { }

    public void Error(string message) { }
    public void Error(string message, object? arg1) { }
    public void Error(string message, object? arg1, object? arg2) { }
    public void Error(string message, object? arg1, object? arg2, object? arg3) { }
    public void ErrorParams(string message, params object?[] args) { }
    public void Error(string message, Exception? exception) { }
    public void Error(Exception? exception, string message) { }
    public void Error(Exception? exception, string message, object? arg1) { }
    public void Error(Exception? exception, string message, object? arg1, object? arg2) { }
    public void Error(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public void ErrorParams(Exception? exception, string message, params object?[] args) { }

    /// <summary>
    /// Stays silent even when IsEnabled returns true for the level.
    /// </summary>
    public void Log(LogLevel level, string message, params object?[] args) { }

    /// <summary>
    /// Reports the configured mask, not whether the level operations write; false until
    /// ConfigureAppenders has found an appender for the level.
    /// </summary>
    public bool IsEnabled(LogLevel level) => GetAppenders(level) != 0;

    /// <summary>
    /// A value outside the enum yields 0, so DoLog drops the line and WriteMessageToAppenders
    /// visits no appender.
    /// </summary>
    public uint GetAppenders(LogLevel level) => level switch
    {
        LogLevel.Trace => traceAppenders,
        LogLevel.Debug => debugAppenders,
        LogLevel.Info => infoAppenders,
        LogLevel.Warn => warnAppenders,
        LogLevel.Error => errorAppenders,
        _ => 0,
    };

    public bool ShouldGenerateStackTrace(LogLevel level) => level switch
    {
        LogLevel.Trace => traceAppendersUseStackTrace,
        LogLevel.Debug => debugAppendersUseStackTrace,
        LogLevel.Info => infoAppendersUseStackTrace,
        LogLevel.Warn => warnAppendersUseStackTrace,
        LogLevel.Error => errorAppendersUseStackTrace,
        _ => false,
    };

    /// <summary>Recomputes the five masks from the current configuration, then the stack-trace flags.</summary>
    public void ConfigureAppenders()
    {
        traceAppenders = Config.GetAppenders(name, LogLevel.Trace);
        debugAppenders = Config.GetAppenders(name, LogLevel.Debug);
        infoAppenders = Config.GetAppenders(name, LogLevel.Info);
        warnAppenders = Config.GetAppenders(name, LogLevel.Warn);
        errorAppenders = Config.GetAppenders(name, LogLevel.Error);

        // The union lets the loop skip slots that no level uses: with trace 1 and error 4 it is 5,
        // so only slots 0 and 2 are looked up.
        uint any = traceAppenders | debugAppenders | infoAppenders | warnAppenders | errorAppenders;
        for (int i = 0; i < Config.MaxAppenders; i++)
        {
            uint bit = 1u << i;
            if ((any & bit) == 0) continue;
            // An empty slot or a plain IAppender is passed over here; the plain interface has no
            // parameter for a trace.
            if (Config.GetAppender(i) is not AppenderBase appender || !appender.UsesStackTrace) continue;
            SetStackTraceFlag(ref traceAppendersUseStackTrace, traceAppenders, bit, appender, LogLevel.Trace);
            SetStackTraceFlag(ref debugAppendersUseStackTrace, debugAppenders, bit, appender, LogLevel.Debug);
            SetStackTraceFlag(ref infoAppendersUseStackTrace, infoAppenders, bit, appender, LogLevel.Info);
            SetStackTraceFlag(ref warnAppendersUseStackTrace, warnAppenders, bit, appender, LogLevel.Warn);
            SetStackTraceFlag(ref errorAppendersUseStackTrace, errorAppenders, bit, appender, LogLevel.Error);
        }
    }

    private static void SetStackTraceFlag(ref bool flag, uint mask, uint bit, AppenderBase appender, LogLevel level)
    {
        // One appender that wants the trace is enough for the level, so once the flag is true the
        // others are not asked.
        if (!flag && (mask & bit) != 0) flag = appender.UsesStackTraceForLevel(level);
    }

    /// <summary>Formats a line and hands it to the dispatcher; a call made while a line is being formatted on this thread is dropped.</summary>
    public void DoLog(LogLevel level, Exception? exception, string? message, params object?[]? substitutions)
    {
        // The mask is tested before any formatting, so a disabled level costs no delegate calls or
        // string work. The guard stops endless recursion when a value's conversion itself logs.
        if (reentrancyGuard || GetAppenders(level) == 0 || string.IsNullOrEmpty(message)) return;
        reentrancyGuard = true;
        try
        {
            string text = message;
            // Without values or a '{' the message is used as it stands, so literal braces in a
            // message without values are not parsed.
            if (substitutions is { Length: > 0 } && message.Contains('{'))
            {
                var extra = new StringBuilder();
                var printed = new object?[substitutions.Length];
                for (int i = 0; i < substitutions.Length; i++)
                {
                    // A delegate is run only now, once the line is known to be wanted. Variance
                    // lets a Func<string> match, but a Func<int> does not and is printed as a
                    // plain value.
                    object? value = substitutions[i] is Func<object?> produce ? produce() : substitutions[i];
                    // An exception without a placeholder would vanish from the text. For "Load
                    // {0}" with a path and an exception, index 1 has no {1}, so the exception
                    // becomes that of the line; if the line already has one, it goes into extra.
                    if (value is Exception unreferenced && !ReferencesPlaceholder(message, i))
                    {
                        if (exception == null) exception = unreferenced;
                        else extra.Append("Detected exception in incorrectly formatted log:").Append(unreferenced);
                    }
                    printed[i] = PrintUtil.ConvertToString(value);
                }
                try
                {
                    text = string.Format(message, printed);
                }
                catch (FormatException)
                {
                    // Reached when a placeholder index has no value, as {3} with two values, or a
                    // brace is unmatched; the raw message is kept so the line is not lost.
                    text = message;
                }
                // Added after formatting, so braces inside the exception text are not read as
                // placeholders.
                if (extra.Length > 0) text = text + "\n" + extra;
            }
            // Captured here because the caller is still on this thread's stack. Skipping 1 frame
            // leaves out DoLog itself; true asks for file and line information.
            StackTrace? stackTrace = ShouldGenerateStackTrace(level) ? new StackTrace(1, true) : null;
            wLoggerDispatcher.AddLogMessage(this, level, name, text, exception, stackTrace, TimeUtil.CurrentDateTime());
        }
        finally
        {
            // Runs on exceptions too; otherwise one failing conversion would silence this thread's
            // later DoLog calls.
            reentrancyGuard = false;
        }
    }

    /// <summary>
    /// Accepts {1}, {1,5} and {1:N2} for index 1 but not {10}, because the index must be followed
    /// by a comma, a colon or the closing brace.
    /// </summary>
    private static bool ReferencesPlaceholder(string message, int index) =>
        Regex.IsMatch(message, "\\{" + index + "(?:[,:][^}]*)?\\}", RegexOptions.None, TimeSpan.FromMilliseconds(100));

    /// <summary>Hands a line to every appender of the level's mask, lowest bit first; one appender's failure does not stop the rest.</summary>
    public void WriteMessageToAppenders(LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
    {
        // Read at the time of writing, so a reconfiguration after the line was queued decides who
        // receives it.
        uint mask = GetAppenders(level);
        // The shift ends the loop once no higher bit is left: mask 5 serves 0 and 2 and stops at i
        // = 3.
        for (int i = 0; i < Config.MaxAppenders && mask >> i != 0; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            try
            {
                // AppenderBase is tested first so that it gets the trace and the time, which the
                // plain interface cannot take. A null slot matches neither case and is skipped.
                switch (Config.GetAppender(i))
                {
                    case AppenderBase appender:
                        appender.WriteMessage(level, name, message, exception, stackTrace, timeOccurred);
                        break;
                    case IAppender plain:
                        plain.WriteMessage(level, name, message, exception);
                        break;
                }
            }
            catch (Exception)
            {
                // Ignored: the next appender is still served.
            }
        }
    }
}
