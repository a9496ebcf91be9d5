/*
 * Creates the PostgreSQL table RateLimitWindows, which holds one counter and one end time per key,
 * and switches it to unlogged; rolling back drops it.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class RateLimitWindows : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Npgsql by default accepts only DateTime values of Kind Utc for a timestamp with time
            // zone. A Key longer than 64 characters makes the insert fail; it is not cut short.
            migrationBuilder.CreateTable(
                name: "RateLimitWindows",
                columns: table => new
                {
                    Key = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Ends = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // With Key as the primary key there is at most one row per key, so a new
                    // window has to replace or update the old row.
                    table.PrimaryKey("PK_RateLimitWindows", x => x.Key);
                });

            // Counters need no crash safety: unlogged, a counted use costs no log write.
            migrationBuilder.Sql("ALTER TABLE \"RateLimitWindows\" SET UNLOGGED;");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Only counters are lost, and dropping the table needs no step to undo the unlogged
            // setting.
            migrationBuilder.DropTable(
                name: "RateLimitWindows");
        }
    }
}
