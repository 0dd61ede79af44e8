namespace Engine.Services;

/// <summary>An analytics client: started once, then told of named design events.</summary>
public interface IAnalytics
{
    void Initialize();
    void DesignEvent(string id);
}
