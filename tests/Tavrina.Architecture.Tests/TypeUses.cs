/*
 * Walks a type's metadata and instructions with Mono.Cecil and gathers the types they refer to. Of
 * starts Collect, which visits declarations, signatures and method bodies and calls itself for
 * nested types. Whatever is found goes through Add, which takes composite types apart until named
 * types remain, and ends up in one list shared by the whole walk.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tavrina.Architecture.Tests;

/// <summary>Which types a compiled type uses: in its declaration, its members' signatures and its code.</summary>
internal static class TypeUses
{
    /// <summary>Every type <paramref name="type"/> and its nested types use, as they are named in the metadata.</summary>
    public static IEnumerable<TypeReference> Of(TypeDefinition type)
    {
        // The list is filled before it is returned and may hold the same type many times; callers
        // that need each one once must remove the repeats.
        var found = new List<TypeReference>();
        Collect(type, found);
        return found;
    }

    /// <summary>The outermost type a type is nested in; itself when it is not nested.</summary>
    public static TypeReference Outermost(TypeReference type)
    {
        // In metadata a nested type has an empty namespace, so a caller that wants the namespace
        // has to climb to the outermost type first.
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type;
    }

    private static void Collect(TypeDefinition type, List<TypeReference> found)
    {
        // The base type is null for an interface, which Add ignores.
        Add(type.BaseType, found);
        foreach (var implemented in type.Interfaces)
        {
            Add(implemented.InterfaceType, found);
        }
        AddAttributes(type, found);
        foreach (var field in type.Fields)
        {
            Add(field.FieldType, found);
            AddAttributes(field, found);
        }
        foreach (var property in type.Properties)
        {
            Add(property.PropertyType, found);
        }
        foreach (var method in type.Methods)
        {
            Add(method.ReturnType, found);
            foreach (var parameter in method.Parameters)
            {
                Add(parameter.ParameterType, found);
            }
            AddAttributes(method, found);
            // Abstract and interface methods have a signature but no body to read.
            if (!method.HasBody)
            {
                continue;
            }
            // Locals are read separately because a variable's type need not be named by any
            // instruction.
            foreach (var variable in method.Body.Variables)
            {
                Add(variable.VariableType, found);
            }
            foreach (var instruction in method.Body.Instructions)
            {
                AddOperand(instruction, found);
            }
        }
        // Iterator and async bodies and many lambdas live in nested types, so without this step
        // the uses in that code would be missed.
        foreach (var nested in type.NestedTypes)
        {
            Collect(nested, found);
        }
    }

    private static void AddOperand(Instruction instruction, List<TypeReference> found)
    {
        // Other operands, such as numbers, strings and jump targets, name no type and match no
        // case.
        switch (instruction.Operand)
        {
            case TypeReference typeOperand:
                Add(typeOperand, found);
                break;
            case MethodReference method:
                Add(method.DeclaringType, found);
                Add(method.ReturnType, found);
                // A type may appear only as a type argument: in GetComponent<Button>() the
                // declared return type is a generic parameter, which Add drops, so Button is found
                // only here.
                if (method is GenericInstanceMethod generic)
                {
                    foreach (var argument in generic.GenericArguments)
                    {
                        Add(argument, found);
                    }
                }
                break;
            case FieldReference field:
                Add(field.DeclaringType, found);
                Add(field.FieldType, found);
                break;
        }
    }

    private static void AddAttributes(ICustomAttributeProvider owner, List<TypeReference> found)
    {
        foreach (var attribute in owner.CustomAttributes)
        {
            Add(attribute.AttributeType, found);
        }
    }

    private static void Add(TypeReference? type, List<TypeReference> found)
    {
        switch (type)
        {
            // A generic parameter such as T stands for a type the caller supplies, so it counts as
            // no use by itself.
            case null or GenericParameter:
                return;
            case GenericInstanceType generic:
                // Splits the type into its definition and arguments, each handled again.
                // Dictionary<string, List<Button>[]> yields Dictionary, String, List and Button,
                // with the array unwrapped on the way.
                Add(generic.ElementType, found);
                foreach (var argument in generic.GenericArguments)
                {
                    Add(argument, found);
                }
                return;
            // An array, a pointer, a reference or a modified type uses the type it is made of.
            case ArrayType array:
                Add(array.ElementType, found);
                return;
            case PointerType pointer:
                Add(pointer.ElementType, found);
                return;
            case ByReferenceType reference:
                Add(reference.ElementType, found);
                return;
            case PinnedType pinned:
                Add(pinned.ElementType, found);
                return;
            case RequiredModifierType required:
                Add(required.ElementType, found);
                return;
            case OptionalModifierType optional:
                Add(optional.ElementType, found);
                return;
            case SentinelType sentinel:
                Add(sentinel.ElementType, found);
                return;
            default:
                // Only here does the list grow; every case above either stops or passes on the
                // parts of the type.
                found.Add(type);
                return;
        }
    }
}
