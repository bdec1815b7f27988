using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestFramework("Kivora.Tests.Framework.SideBySideFramework", "Kivora.Tests")]

namespace Kivora.Tests.Framework;

/// <summary>The usual test framework, except that a theory marked <see cref="CasesSideBySideAttribute"/> runs its cases side by side.</summary>
public sealed class SideBySideFramework : XunitTestFramework
{
    public SideBySideFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new SideBySideExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
