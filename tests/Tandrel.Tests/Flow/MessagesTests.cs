using System.Reflection;
using Tandrel.Flow;

namespace Tandrel.Tests.Flow;

public class MessagesTests
{
    /// <summary>A message nobody receives is a name that drifted from its receiver's.</summary>
    [Fact]
    public void EveryMessageHasAReceiverAmongTheGamesComponents()
    {
        MethodInfo[] receivers = typeof(Messages).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetParameters().Length == 0).ToArray();
        foreach (FieldInfo message in typeof(Messages).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            string name = (string)message.GetRawConstantValue()!;
            Assert.True(receivers.Any(m => m.Name == name), $"no component receives \"{name}\"");
        }
    }
}
