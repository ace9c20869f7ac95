/*
 * Checks the reflection helpers of Orvel, which reach members by name from an object or from a
 * Type, against small private nested types. Calls on an instance look for instance members and
 * calls on a Type for static ones. Fields and properties are searched up through base types,
 * methods are not searched for a base type's privates, and constructors must match the parameter
 * types exactly. Each lookup that finds nothing must throw its own exception type.
 */
using System.Reflection;
using Orvel;

namespace Glidepath.Game.Tests.Utilities;

public class ReflectionTests
{
#pragma warning disable CS0414, CS0169 // read by name only
    /// <summary>
    /// Its private members are not returned by ordinary reflection on Derived, so finding them
    /// proves that the lookup climbs to the base type.
    /// </summary>
    private class Base
    {
        private int secret = 7;
        private static string baseStatic = "base";
        protected static string Shared = "shared";
        private int Hidden => 3;
        private string PrivateBase() => "private";
        protected string ProtectedBase() => "protected";
        public static string StaticBase() => "static";
    }

    private sealed class Derived : Base
    {
        private static int counter = 2;
        /// <summary>
        /// The two overloads differ only in parameter type, so a lookup by name alone cannot
        /// choose, even when the argument is an int.
        /// </summary>
        private int Twice(int x) => 2 * x;
        private int Twice(string x) => 2 * x.Length;
        private static string Own(string s) => s + "!";
        public Derived() { }
        /// <summary>
        /// The text comes first, so (5, "n") gives "n5".
        /// </summary>
        public Derived(int value, string text) => Text = text + value;
        public string? Text { get; }
    }

    private sealed class TakesAnything
    {
        /// <summary>
        /// A string fits an object parameter, so a lenient constructor search for String would
        /// accept this one.
        /// </summary>
        public TakesAnything(object value) => Value = value;
        public object Value { get; }
    }
#pragma warning restore CS0414, CS0169

    [Fact]
    public void FieldsAndPropertiesAreFoundOnBaseTypesWhateverTheirVisibility()
    {
        var d = new Derived();
        Assert.Equal(7, d.FetchField("secret"));
        Assert.Equal(3, d.FetchProperty("Hidden"));
        Assert.Equal(2, typeof(Derived).FetchField("counter"));
        Assert.Equal("base", typeof(Derived).FetchField("baseStatic"));
        Assert.Null(typeof(Derived).GetFieldRecursive("secret", isStatic: true)); // an instance field is not a static one
        Assert.Throws<MissingFieldException>(() => d.FetchField("nothing"));
        // Hidden is an instance property, so asking the Type for it fails. Assert.Throws wants
        // this exact exception type, not a derived one.
        Assert.Throws<MissingMemberException>(() => typeof(Derived).FetchProperty("Hidden"));
    }

    [Fact]
    public void MethodsFollowTheirOwnRules()
    {
        var d = new Derived();
        Assert.Equal("protected", d.CallMethod("ProtectedBase"));
        Assert.Equal("x!", typeof(Derived).CallMethod("Own", "x"));
        Assert.Throws<MissingMethodException>(() => d.CallMethod("PrivateBase")); // private methods of base types stay hidden
        Assert.Throws<MissingMethodException>(() => typeof(Derived).CallMethod("StaticBase")); // and so do base statics
        Assert.Throws<AmbiguousMatchException>(() => d.CallMethod("Twice", 4));
    }

    [Fact]
    public void ConstructorsAreFoundByExactParameterTypes()
    {
        var made = (Derived)typeof(Derived).CreateInstance(5, "n");
        Assert.Equal("n5", made.Text);
        Assert.IsType<Derived>(typeof(Derived).CreateInstance([], []));
        // A long in place of the int must find no constructor.
        Assert.Throws<MissingMethodException>(() => typeof(Derived).CreateInstance([typeof(long), typeof(string)], [5L, "n"]));
    }

    [Fact]
    public void AConstructorThatOnlyAcceptsTheTypesAskedForIsNotTaken()
    {
        Assert.Equal("x", ((TakesAnything)typeof(TakesAnything).CreateInstance([typeof(object)], ["x"])).Value);
        var asked = Assert.Throws<MissingMethodException>(() => typeof(TakesAnything).CreateInstance([typeof(string)], ["x"]));
        Assert.Contains(".ctor(String)", asked.Message);
        Assert.Throws<MissingMethodException>(() => typeof(TakesAnything).CreateInstance("x")); // from the value's own type
    }
}
