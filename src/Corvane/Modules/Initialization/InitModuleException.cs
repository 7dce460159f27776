namespace Corvane.Modules.Initialization;

/// <summary>An init module failed to start; the message names the module and the cause.</summary>
public sealed class InitModuleException(string moduleName, Exception inner)
    : Exception($"The module \"{moduleName}\" failed to start: {inner.GetType().Name}: {inner.Message}", inner)
{
    public string ModuleName { get; } = moduleName;
}
