namespace QV;

/// <summary>A sign-in service client the user activates at boot; true when activation succeeded.</summary>
public interface ISignInClient
{
    bool Activate();
}
