using System.Reflection;

namespace Corvane.Modules.Reward;

/// <summary>Each reward kind to the view kind that shows it, read once from the kinds' <see cref="RegisterRewardAttribute"/>.</summary>
public static class RewardsMap
{
    private static readonly Lazy<IReadOnlyDictionary<Type, Type>> viewMap = new(Build);

    public static IReadOnlyDictionary<Type, Type> ViewMap => viewMap.Value;

    private static IReadOnlyDictionary<Type, Type> Build()
    {
        var map = new Dictionary<Type, Type>();
        foreach (var type in typeof(Reward).Assembly.GetTypes())
        {
            if (!type.IsSubclassOf(typeof(Reward)) || type.IsAbstract) continue;
            var attribute = type.GetCustomAttribute<RegisterRewardAttribute>();
            if (attribute != null) map[type] = attribute.ViewType;
        }
        return map;
    }
}
