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
        foreach (string name in MessageNames())
            Assert.True(receivers.Any(m => m.Name == name), $"no component receives \"{name}\"");
    }

    /// <summary>The scene looks up the receivers of the listed messages while it loads: one left off would compile at its first send in play.</summary>
    [Fact]
    public void TheListOfMessagesHoldsEveryMessage()
    {
        Assert.Equal(MessageNames().Order(), Messages.All.Order());
    }

    private static string[] MessageNames() => typeof(Messages).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
}
