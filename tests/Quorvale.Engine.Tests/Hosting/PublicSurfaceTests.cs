/*
 * Walks the exported types of the engine assembly by reflection and fails if a signature that
 * another assembly can reach names a type from a backend library. The test passes base types,
 * interfaces, fields, properties, events, return types and parameters to Check, which unwraps each
 * type and appends hits to one shared list. Nothing is asserted until the walk ends, so a failing
 * run prints every leak it found together.
 */
using System.Reflection;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

/// <summary>
/// The engine's public surface speaks only its own types: a game that had to name a
/// raylib or Jitter type to call the engine could not keep the banned-symbols rule.
/// </summary>
public sealed class PublicSurfaceTests
{
    /// <summary>
    /// Simple assembly names, without version or extension, matched exactly against the assembly a
    /// type comes from.
    /// </summary>
    private static readonly string[] BackendAssemblies = { "Raylib-cs", "Jitter2" };

    [Fact]
    public void No_public_engine_member_names_a_backend_type()
    {
        var leaks = new List<string>();
        foreach (Type type in typeof(Host).Assembly.GetExportedTypes())
        {
            Check(type.BaseType, $"{type.FullName} base", leaks);
            foreach (Type i in type.GetInterfaces())
            {
                Check(i, $"{type.FullName} interface", leaks);
            }
            // DeclaredOnly leaves inherited members to the type that declares them. NonPublic is
            // needed to see protected members, and IsReachable then drops the private and internal
            // ones.
            const BindingFlags visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (MemberInfo m in type.GetMembers(visible))
            {
                // Accessors are checked through their property or event.
                if (!IsReachable(m) || m is MethodBase { IsSpecialName: true, IsConstructor: false })
                {
                    // Constructors carry the special-name flag too, so the pattern exempts them
                    // and their parameters are still checked.
                    continue;
                }
                string where = $"{type.FullName}.{m.Name}";
                switch (m)
                {
                    case FieldInfo f:
                        Check(f.FieldType, where, leaks);
                        break;
                    case PropertyInfo p:
                        Check(p.PropertyType, where, leaks);
                        break;
                    case EventInfo e:
                        Check(e.EventHandlerType, where, leaks);
                        break;
                    case MethodBase mb:
                        if (mb is MethodInfo mi)
                        {
                            Check(mi.ReturnType, where, leaks);
                        }
                        foreach (ParameterInfo p in mb.GetParameters())
                        {
                            Check(p.ParameterType, $"{where}({p.Name})", leaks);
                        }
                        break;
                }
            }
        }
        Assert.True(leaks.Count == 0, string.Join(Environment.NewLine, leaks));
    }

    // Public and protected members can be reached from another assembly; private and internal ones cannot.
    private static bool IsReachable(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(true).Any(IsReachable),
        EventInfo e => e.AddMethod != null && IsReachable(e.AddMethod),
        _ => false,
    };

    /// <summary>
    /// Null is accepted because interfaces and System.Object have no base type.
    /// </summary>
    private static void Check(Type? type, string where, List<string> leaks)
    {
        if (type == null)
        {
            return;
        }
        // Arrays, by-ref parameters and pointers can nest, so this loops: a ref parameter of type
        // T[] takes two passes to reach T.
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }
        if (BackendAssemblies.Contains(type.Assembly.GetName().Name))
        {
            leaks.Add($"{where}: {type.FullName}");
        }
        // A backend type can hide inside an engine or system generic, such as List<T>, so the
        // arguments are checked recursively at any depth.
        if (type.IsGenericType)
        {
            foreach (Type arg in type.GetGenericArguments())
            {
                Check(arg, where, leaks);
            }
        }
    }
}
