/*
 * Defines the PostgreSQL tables, indexes and triggers behind the account, coin, hand and sign-in
 * stores, as SQL scripts that PostgresDatabase hands to its base class through Migrations. Each
 * script builds on the tables of those before it, so their order in the list matters. Several
 * rules that the C# code checks first are held here again by the database: LedgerRows refuses a
 * negative balance or a repeated key, and the CHECK and UNIQUE constraints reject the same writes
 * if a caller skips it. Triggers add what no caller does itself, such as the public_ids row for an
 * account that NewAccountRows inserts.
 */
namespace Ludo.GameServer.Store;

/// <summary>
/// The schema on PostgreSQL, step for step the same changes as <see cref="SchemaMigrations"/> on SQLite: a new step
/// goes at the end of both lists. Times are Unix milliseconds and coins whole numbers, both BIGINT. PostgreSQL has
/// no rowid, so the tables whose rows are read back in the order they were written have a column of that name.
/// </summary>
internal static class PostgresSchemaMigrations
{
    /// <summary>
    /// The ledger triggers raise an error on UPDATE, DELETE and TRUNCATE, so a wrong row can only
    /// be balanced by a new one, and a later step cannot rewrite existing rows either; hand_id
    /// could be added because it is nullable and needs no backfill. In the third step the existing
    /// accounts are numbered before the trigger exists, oldest first with ties broken by id: three
    /// accounts get 1, 2 and 3, and later inserts draw higher numbers, with gaps where a
    /// transaction rolls back. In account_identities the primary key gives a provider account one
    /// owner, while the unique index allows an account one link per provider.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            display_name TEXT NOT NULL,
            status INTEGER NOT NULL DEFAULT 0,
            ban_reason TEXT NOT NULL DEFAULT '',
            token_generation BIGINT NOT NULL DEFAULT 0,
            coins BIGINT NOT NULL DEFAULT 0 CHECK (coins >= 0),
            created_at BIGINT NOT NULL
        );
        CREATE TABLE refresh_tokens (
            token_hash TEXT PRIMARY KEY,
            family_id TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT,
            revoked_at BIGINT
        );
        CREATE INDEX refresh_tokens_family ON refresh_tokens (family_id);
        CREATE TABLE coin_ledger (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            delta BIGINT NOT NULL,
            balance_after BIGINT NOT NULL CHECK (balance_after >= 0),
            reason TEXT NOT NULL,
            idempotency_key TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX coin_ledger_account ON coin_ledger (account_id);
        CREATE FUNCTION coin_ledger_append_only() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN RAISE EXCEPTION 'the coin ledger is append-only'; END;
        $$;
        CREATE TRIGGER coin_ledger_no_change BEFORE UPDATE OR DELETE ON coin_ledger
            FOR EACH ROW EXECUTE FUNCTION coin_ledger_append_only();
        CREATE TRIGGER coin_ledger_no_truncate BEFORE TRUNCATE ON coin_ledger
            FOR EACH STATEMENT EXECUTE FUNCTION coin_ledger_append_only();
        """,
        """
        CREATE TABLE hands (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            table_name TEXT NOT NULL,
            opened_at BIGINT NOT NULL,
            collected_at BIGINT,
            closed_at BIGINT,
            pot BIGINT NOT NULL DEFAULT 0 CHECK (pot >= 0)
        );
        CREATE INDEX hands_open ON hands (id) WHERE closed_at IS NULL;
        CREATE TABLE hand_contributions (
            rowid BIGINT GENERATED ALWAYS AS IDENTITY UNIQUE,
            hand_id BIGINT NOT NULL REFERENCES hands (id),
            account_id TEXT NOT NULL REFERENCES accounts (id),
            coins BIGINT NOT NULL CHECK (coins > 0),
            PRIMARY KEY (hand_id, account_id)
        );
        ALTER TABLE coin_ledger ADD COLUMN hand_id BIGINT REFERENCES hands (id);
        CREATE INDEX coin_ledger_hand ON coin_ledger (hand_id) WHERE hand_id IS NOT NULL;
        """,
        """
        CREATE TABLE public_ids (
            number BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            account_id TEXT NOT NULL UNIQUE REFERENCES accounts (id)
        );
        INSERT INTO public_ids (account_id) SELECT id FROM accounts ORDER BY created_at, id;
        CREATE FUNCTION accounts_public_id() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN INSERT INTO public_ids (account_id) VALUES (NEW.id); RETURN NULL; END;
        $$;
        CREATE TRIGGER accounts_public_id AFTER INSERT ON accounts
            FOR EACH ROW EXECUTE FUNCTION accounts_public_id();
        CREATE TABLE owned_items (
            rowid BIGINT GENERATED ALWAYS AS IDENTITY UNIQUE,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            category TEXT NOT NULL,
            item TEXT NOT NULL,
            PRIMARY KEY (account_id, category, item)
        );
        CREATE TABLE daily_progress (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            day BIGINT NOT NULL,
            metric TEXT NOT NULL,
            amount BIGINT NOT NULL,
            PRIMARY KEY (account_id, day, metric)
        );
        CREATE TABLE recorded_hands (hand_id BIGINT PRIMARY KEY REFERENCES hands (id));
        CREATE INDEX coin_ledger_account_reason ON coin_ledger (account_id, reason, created_at);
        CREATE INDEX coin_ledger_reason_time ON coin_ledger (reason, created_at);
        """,
        """
        CREATE TABLE account_identities (
            issuer TEXT NOT NULL,
            subject TEXT NOT NULL,
            provider_id TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            linked_at BIGINT NOT NULL,
            PRIMARY KEY (issuer, subject)
        );
        CREATE UNIQUE INDEX account_identities_account_provider ON account_identities (account_id, provider_id);
        ALTER TABLE accounts ADD COLUMN merged_into TEXT REFERENCES accounts (id);
        """,
    ];
}
