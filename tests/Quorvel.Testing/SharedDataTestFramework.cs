using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quorvel.Testing;

/// <summary>
/// xunit's own framework, except that a test ended by <see cref="SharedDataMissingException"/> is reported as skipped
/// with the exception's message as the reason. Every test project that reads the shared data names it as its test
/// framework, so any test, however declared, skips in a clone that lacks the data.
/// </summary>
public sealed class SharedDataTestFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(testCases, new MissingDataAsSkipped(executionMessageSink), executionOptions);
    }

    private sealed class MissingDataAsSkipped(IMessageSink inner) : LongLivedMarshalByRefObject, IMessageSink
    {
        private static readonly string MissingType = typeof(SharedDataMissingException).FullName!;

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && Array.IndexOf(failed.ExceptionTypes, MissingType) is var index and >= 0)
            {
                return inner.OnMessage(new TestSkipped(failed.Test, failed.Messages[index]));
            }

            return inner.OnMessage(message);
        }
    }
}
