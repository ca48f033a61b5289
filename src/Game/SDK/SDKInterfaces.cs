namespace CommonWorkFlow.SDKManager;

/// <summary>The start-up steps of a platform supervisor.</summary>
public interface ISupervisorCore
{
    void init();
    void DeployPlatform();
    void DeployUsefullFunc();
    void DeployStatistical();
}

/// <summary>A transport to the native SDK: outgoing calls, and incoming JSON messages routed by their "function" field.</summary>
public interface IinteractionEntity
{
    void init();
    void InvokeSDKFunc(string Funcname, object[] args);
    void ReceiveMessage(string json);
    void DeployFunc(string Funcname, object[] args);
    void DeployFunc(string Funcname, Callback<JsonObject> _cb, object[] args);
}
