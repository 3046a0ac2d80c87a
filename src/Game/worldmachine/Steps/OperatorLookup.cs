using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachine;

/// The operator search shared by the operator steps: in the method table of the first operand's run-time
/// kind, the first method that carries the marker among its own attributes and takes the other operands' kinds.
internal static class OperatorLookup
{
    public static MethodDescriptor? Find(Type kind, Type?[] parameterTypes, Type?[] attributes)
    {
        var methods = ReflectionUtility.GetDescriptor(kind)!.MethodsInfo;
        for (int i = 0; i < methods.MethodsCount; i++)
        {
            var m = methods.GetMethodDescriptor(i)!;
            if (m.IsCompatibleMethod(parameterTypes, attributes, null)) return m;
        }
        return null;
    }
}
