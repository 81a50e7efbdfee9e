// Two classes with one simple name, so that "Twin.value" is ambiguous to a script.
namespace Velmo.Tests.Scripting.Left
{
    public static class Twin { public static int value; }
}

namespace Velmo.Tests.Scripting.Right
{
    public static class Twin { public static int value; }
}
